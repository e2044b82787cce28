using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Prefs;
using Game.Control;
using Game.Vehicle;
using Game.Vehicle.Stunts;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle;

/// <summary>Stunt, follow and HUD tests set level statics, so they run one at a time.</summary>
[CollectionDefinition(nameof(LevelStatics), DisableParallelization = true)]
public sealed class LevelStatics;

/// <summary>
/// A floating vehicle root in a real runtime: a weightless box body with a <see cref="VehicleParent"/>
/// whose one wheel is a stand-in the test sets grounded or airborne, so speeds and spins are exact.
/// </summary>
public sealed class StubVehicle : IDisposable
{
    public StubVehicle(Action<SceneObject>? addParts = null, Vector3 position = default, bool grounded = true)
    {
        ResetStatics();
        Runtime = new Runtime();
        Runtime.Prefs = PreferenceStore.InMemory(Runtime.Log);
        var level = Runtime.Scene.CreateObject("Level");
        level.AddComponent<GlobalControl>();
        level.AddComponent<TimeMaster>().destroyOnLoad = true;

        Root = Runtime.Scene.CreateObject("Stub Vehicle", active: false);
        Root.Transform.Position = position;
        Body = Root.AddComponent<Rigidbody>();
        Body.UseGravity = false;
        Body.AngularDrag = 0f;
        Root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        Vp = Root.AddComponent<VehicleParent>();
        var wheelObj = Runtime.Scene.CreateObject("Stand-in Wheel", Root.Transform);
        Wheel = wheelObj.AddComponent<Wheel>();
        // Disabled: its ground query never runs, so the test decides what counts as grounded.
        Wheel.Enabled = false;
        Wheel.grounded = grounded;
        Vp.wheels = [Wheel];
        addParts?.Invoke(Root);
        Root.SetActive(true);
        Runtime.StepPhysics(1);
    }

    public Runtime Runtime { get; }
    public SceneObject Root { get; }
    public Rigidbody Body { get; }
    public VehicleParent Vp { get; }
    public Wheel Wheel { get; }

    public bool Grounded
    {
        get => Wheel.grounded;
        set => Wheel.grounded = value;
    }

    public static void ResetStatics()
    {
        StuntManager.ResetStatics();
        TimeMaster.inverseFixedTimeFactor = 2f;
        TimeMaster.fixedTimeFactor = 0.5f;
        GlobalControl.worldUpDir = Vector3.UnitY;
        VehicleMenu.crashCounter = 0f;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ResetStatics();
    }
}
