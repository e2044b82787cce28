using Engine.Core;
using Game.Vehicle.Damage;
using Game.Vehicle.Drivetrain;

namespace Game.Vehicle.View;

/// <summary>Switches the vehicle's lamp groups from its own switches and from the driving state.</summary>
public sealed class LightController : Component
{
    /// <summary>Forward speed (m/s) beyond which braking against the travel lights the brake lamps.</summary>
    public const float BrakeSpeed = 1f;

    public VehicleParent? vp;
    public bool headlightsOn;
    public bool highBeams;
    public bool brakelightsOn;
    public bool rightBlinkersOn;
    public bool leftBlinkersOn;
    public float blinkerInterval = 0.3f;
    public bool blinkerIntervalOn;
    public float blinkerSwitchTime;
    public bool reverseLightsOn;
    public Transmission? transmission;
    public GearboxTransmission? gearTrans;
    public ContinuousTransmission? conTrans;
    public List<VehicleLight> headlights = new();
    public List<VehicleLight> brakeLights = new();
    public List<VehicleLight> RightBlinkers = new();
    public List<VehicleLight> LeftBlinkers = new();
    public List<VehicleLight> ReverseLights = new();

    // What the lamps were last switched to, and the glass breaks seen then.
    private long shownState = -1;
    private int shownShatters;

    protected override void OnStart()
    {
        vp = GetComponent<VehicleParent>();
        if (transmission is GearboxTransmission g)
            gearTrans = g;
        else if (transmission is ContinuousTransmission c)
            conTrans = c;
        // Lamps listed after this was enabled (a rig built in code) are taken over too.
        Drive(this);
    }

    // The lamps are switched here, each frame, rather than by ticks of their own.
    protected override void OnEnabled()
    {
        shownState = -1;
        Drive(this);
    }

    protected override void OnDisabled() => Drive(null);

    private void Drive(LightController? driver)
    {
        DriveAll(headlights, driver);
        DriveAll(brakeLights, driver);
        DriveAll(RightBlinkers, driver);
        DriveAll(LeftBlinkers, driver);
        DriveAll(ReverseLights, driver);
    }

    private static void DriveAll(List<VehicleLight> lights, LightController? driver)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            // Empty slots are skipped, and on release so are lamps that had no driver, as their
            // own tick was not taken over.
            if (lights[i] is not { } l || (driver is null && l.driver is null))
                continue;
            l.driver = driver;
            if (driver is null)
                l.WakeTick();
        }
    }

    /// <summary>
    /// A lamp without a driver is passed over here because its own tick applies the flags set on
    /// it.
    /// </summary>
    private static void ApplyAll(List<VehicleLight> lights)
    {
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] is { driver: not null } l)
                l.Apply();
    }

    protected override void Tick()
    {
        UpdateBlinkerClock(Time.DeltaTime);
        if (gearTrans is not null)
            reverseLightsOn = gearTrans.curGearRatio < 0f;
        else if (conTrans is not null)
            reverseLightsOn = conTrans.reversing;
        if (vp is not null)
            brakelightsOn = BrakeLit(vp);

        // The lamps keep what they show until a switch, a lamp list or some glass changes: a
        // thousand cars would otherwise touch every lamp, lens and beam of theirs each frame.
        long state = State();
        if (state == shownState && shownShatters == ShatterPart.Changes)
            return;
        shownState = state;
        shownShatters = ShatterPart.Changes;

        SetLights(headlights, highBeams, headlightsOn);
        SetLights(brakeLights, headlightsOn || highBeams, brakelightsOn);
        SetLights(RightBlinkers, rightBlinkersOn && blinkerIntervalOn);
        SetLights(LeftBlinkers, leftBlinkersOn && blinkerIntervalOn);
        SetLights(ReverseLights, reverseLightsOn);
        // Switched only now: a pair's shared light reads both lamps' states.
        ApplyAll(headlights);
        ApplyAll(brakeLights);
        ApplyAll(RightBlinkers);
        ApplyAll(LeftBlinkers);
        ApplyAll(ReverseLights);
    }

    private long State()
    {
        long bits = (headlightsOn ? 1 : 0) | (highBeams ? 2 : 0) | (brakelightsOn ? 4 : 0) | (reverseLightsOn ? 8 : 0)
            | (rightBlinkersOn && blinkerIntervalOn ? 16 : 0) | (leftBlinkersOn && blinkerIntervalOn ? 32 : 0);
        return bits | (long)headlights.Count << 8 | (long)brakeLights.Count << 20 | (long)RightBlinkers.Count << 32
            | (long)LeftBlinkers.Count << 44 | (long)ReverseLights.Count << 56;
    }

    /// <summary>
    /// Zero on the timer means flip now, so a blinker lights on the first tick after switching on.
    /// With an interval of 0.3 and ticks of 0.25 s the timer runs 0.3, 0.05, 0, and the fourth tick
    /// flips it off. Both sides share this clock and blink together.
    /// </summary>
    private void UpdateBlinkerClock(float dt)
    {
        if (!leftBlinkersOn && !rightBlinkersOn)
        {
            blinkerSwitchTime = 0f;
            blinkerIntervalOn = false;
        }
        else if (blinkerSwitchTime == 0f)
        {
            blinkerSwitchTime = blinkerInterval;
            blinkerIntervalOn = !blinkerIntervalOn;
        }
        else
            blinkerSwitchTime = MathF.Max(0f, blinkerSwitchTime - dt);
    }

    private static bool BrakeLit(VehicleParent v)
    {
        float speed = v.localVelocity.Z;
        // Input must oppose the travel: -0.5 at 3 m/s lights the lamps, at 0.5 m/s it does not.
        if (v.accelAxisIsBrake)
            return v.accelInput != 0f && MathF.Sign(v.accelInput) != MathF.Sign(speed) && MathF.Abs(speed) > BrakeSpeed;
        if (!v.brakeIsReverse)
            return v.brakeInput > 0f;
        // The brake input also reverses here, so it counts only in a burnout or when rolling
        // forward above the threshold; rolling backward, the accelerator does the braking.
        return (v.burnout > 0f && v.brakeInput > 0f) || (v.brakeInput > 0f && speed > BrakeSpeed) || (v.accelInput > 0f && speed < -BrakeSpeed);
    }

    public void SetLights(List<VehicleLight> lights, bool lit)
    {
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] is { } l)
                l.on = lit;
    }

    /// <summary>
    /// Either flag gives a lamp its lit material, but only the full one can enable its light
    /// sources.
    /// </summary>
    public void SetLights(List<VehicleLight> lights, bool lit, bool dimLit)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i] is not { } l)
                continue;
            l.on = lit;
            l.halfOn = dimLit;
        }
    }
}
