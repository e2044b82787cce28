using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.UI;
using Game.Frontend;
using Game.Vehicle;
using Game.Vehicle.AI;
using Game.Vehicle.Assists;
using Game.Vehicle.Chassis;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Stunts;
using Game.Vehicle.View;

namespace Game.Control;

/// <summary>
/// The driving level's spawner: creates the vehicle chosen in the front end, sets its driver aids,
/// hands it to the chase camera, creates pursuers on request and keeps the driving HUD current.
/// </summary>
public sealed partial class VehicleMenu : Component, IUnitsDisplay
{
    public CameraControl? cam;
    public Vector3 spawnPoint;
    /// <summary>Forward direction of the spawned vehicle.</summary>
    public Vector3 spawnRot = Vector3.UnitZ;
    /// <summary>One template per vehicle index, in the front end's vehicle order.</summary>
    public Template?[] vehicles = [];
    public Template? chaseVehicle;
    public Template? chaseVehicleDamage;
    /// <summary>Where <see cref="SpawnChaseVehicle"/> places its pursuer, relative to the spawn point.</summary>
    public static readonly Vector3 ChaseOffset = new(0f, 0f, 10f);

    public bool autoShift;
    public bool assist;
    public bool stuntMode;

    public Text? speedText;
    public Text? gearText;
    public Text? propertySetterText;
    public Text? stuntText;
    public Text? scoreText;
    public Slider? rpmMeter;
    public Slider? crashBar;
    public Slider? boostMeter;

    public SceneObject? newVehicle;
    public VehicleParent? vp;
    public Transmission? trans;
    public GearboxTransmission? gearbox;
    public ContinuousTransmission? varTrans;
    public Motor? engine;
    public StuntDetect? stunter;
    public PropertyToggleSetter? propertySetter;
    public float stuntEndTime = -1f;

    /// <summary>Feeds the crash bar; kept across levels.</summary>
    public static float crashCounter;
    /// <summary>Index of the vehicle the last level spawned.</summary>
    public static int vehicleIndex;
    /// <summary>The showroom's pick, kept for the run; the spawner drives "CurrentVehicle" instead.</summary>
    public static int vehicleToSpawn;

    protected override void OnStart()
    {
        SpawnVehicle();
        Frontend.Units.PrepareSpeedTexts(units);
    }

    /// <summary>The spawn rotation: forward along <see cref="spawnRot"/>, up as near world up as it can be.</summary>
    public Quaternion SpawnRotation()
    {
        var forward = spawnRot.LengthSquared() > 0f && float.IsFinite(spawnRot.LengthSquared()) ? spawnRot : Vector3.UnitZ;
        var up = GlobalControl.worldUpDir.LengthSquared() > 0f ? GlobalControl.worldUpDir : Vector3.UnitY;
        return Rot.LookRotation(forward, up);
    }

    public void SpawnVehicle()
    {
        units = HudSettings.ReadUnits(Runtime.Prefs, Runtime.Locale, Log);
        int n = Runtime.Prefs.ReadInt(PrefKeys.CurrentVehicle, PrefKeys.CurrentVehicleMissing, Log);
        var template = ChooseTemplate(ref n);
        if (template is null)
            return;
        vehicleIndex = n;

        newVehicle = Runtime.Scene.Instantiate(template, spawnPoint, SpawnRotation());
        if (cam is not null)
        {
            cam.target = newVehicle.Transform;
            cam.Initialize();
        }

        vp = newVehicle.GetComponent<VehicleParent>() ?? newVehicle.GetComponentInChildren<VehicleParent>();
        trans = newVehicle.GetComponentInChildren<Transmission>();
        if (trans is not null)
        {
            trans.automatic = true;
            if (vp is not null)
                vp.brakeIsReverse = true;
            if (trans is GearboxTransmission g)
                gearbox = g;
            else if (trans is ContinuousTransmission c)
            {
                varTrans = c;
                if (!autoShift && vp is not null)
                    vp.brakeIsReverse = true;
            }
        }

        var va = newVehicle.GetComponentInChildren<VehicleAssist>();
        if (va is not null)
            va.Enabled = assist;

        var flip = newVehicle.GetComponentInChildren<FlipControl>();
        var stunts = newVehicle.GetComponentInChildren<StuntDetect>();
        if (flip is not null && stunts is not null)
        {
            flip.flipPower = stuntMode && assist ? new Vector3(10f, 10f, -10f) : Vector3.Zero;
            flip.rotationCorrection = !stuntMode && assist ? new Vector3(5f, 1f, 10f) : Vector3.Zero;
            flip.stopFlip = assist;
            stunter = stunts;
            stunts.units = units;
        }

        if (vp is not null)
            vp.brakeIsReverse = true;

        engine = newVehicle.GetComponentInChildren<Motor>();
        propertySetter = newVehicle.GetComponentInChildren<PropertyToggleSetter>();

        if (stuntText is not null)
            stuntText.GameObject.SetActive(stuntMode);
        if (scoreText is not null)
            scoreText.GameObject.SetActive(stuntMode);
    }

    /// <summary>
    /// The template for vehicle index <paramref name="n"/>. An index outside the list (a hand-edited
    /// or stale preference) falls back to the first vehicle with a log line instead of failing the level.
    /// </summary>
    private Template? ChooseTemplate(ref int n)
    {
        vehicles ??= [];
        if (n < 0 || n >= vehicles.Length || vehicles[n] is null)
        {
            int fallback = Array.FindIndex(vehicles, static t => t is not null);
            if (fallback < 0)
            {
                Log.Error($"{this}: no vehicle templates; nothing to drive");
                return null;
            }
            Log.Warning($"{this}: {PrefKeys.CurrentVehicle} {n} is outside the vehicle list (0..{vehicles.Length - 1}); spawning vehicle {fallback}");
            n = fallback;
        }
        return vehicles[n];
    }

    /// <summary>A pursuer 10 m along world z from the spawn point, chasing the player.</summary>
    public void SpawnChaseVehicle() => SpawnPursuer(chaseVehicle, spawnPoint + ChaseOffset);

    /// <summary>A pursuer at the spawn point itself, chasing the player.</summary>
    public void SpawnChaseVehicleDamage() => SpawnPursuer(chaseVehicleDamage, spawnPoint);

    // Pursuers built and started ahead, out of play: a chase that starts mid-level then builds nothing.
    private readonly ParkedObjects readyPursuers = new();

    /// <summary>
    /// Builds and starts <paramref name="count"/> pursuers of <paramref name="template"/> now, where
    /// that template is sent from, and switches them off for spawns to come.
    /// </summary>
    public void ReadyPursuers(Template? template, int count)
    {
        if (template is null)
            return;
        var at = ReferenceEquals(template, chaseVehicle) ? spawnPoint + ChaseOffset : spawnPoint;
        for (int i = 0; i < count; i++)
            readyPursuers.Ready(Runtime.Scene.Instantiate(template, at, SpawnRotation()), template);
    }

    private SceneObject? SpawnPursuer(Template? template, Vector3 at)
    {
        if (template is null)
        {
            Log.Warning($"{this}: no pursuer template set; no pursuer spawned");
            return null;
        }
        var pursuer = readyPursuers.Take(template, at, SpawnRotation(), anyTemplate: false)
            ?? Runtime.Scene.Instantiate(template, at, SpawnRotation());
        var ai = pursuer.GetComponent<FollowAI>() ?? pursuer.GetComponentInChildren<FollowAI>();
        if (ai is not null && newVehicle is not null && !newVehicle.IsDestroyed)
            ai.target = newVehicle.Transform;
        return pursuer;
    }
}
