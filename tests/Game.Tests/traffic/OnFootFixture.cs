using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Traffic;

namespace Game.Tests.Traffic;

/// <summary>The real city with the player on foot at the parked car's door, keys scripted, stepped at 60 frames a second.</summary>
internal sealed class OnFootFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Runtime Rt = new();
    public readonly ScriptedInputBackend Keys = new();
    public readonly CityScene.Built City;

    public OnFootFixture()
    {
        Rt.Input.Backend = Keys;
        City = CityScene.Build(Rt);
        City.Manager.showStatus = false;
        GameControl.driving = false;
        Rt.Frame(Frame);
    }

    public DriveVehicle Drive => City.OnFoot.Drive;
    public SceneObject Character => City.OnFoot.Character;
    public SceneObject Car => City.OnFoot.Car;
    public SceneObject Bike => City.OnFoot.Bike;
    public GameControl Control => GameControl.manager!;
    public SceneObject Prompt => Control.getInVehicle!;

    public void Run(float seconds) => Rt.RunSeconds(seconds, Frame);

    /// <summary>Frames until the condition holds; false if it never did within the time.</summary>
    public bool RunUntil(Func<bool> done, float seconds = 10f)
    {
        for (float t = 0f; t < seconds; t += Frame)
        {
            if (done())
                return true;
            Rt.Frame(Frame);
        }
        return done();
    }

    /// <summary>Puts the character (on foot) at a point, standing still.</summary>
    public void Place(Vector3 at)
    {
        var rb = Character.GetComponent<Engine.Physics.Rigidbody>()!;
        rb.Position = at;
        rb.Velocity = Vector3.Zero;
        Character.Transform.Position = at;
    }

    public void Dispose()
    {
        GameControl.driving = false;
        Rt.Dispose();
    }
}
