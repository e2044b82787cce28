/*
 * Samples a vehicle's wheels and engine on each physics step while the telemetry panel is open.
 * The first such step builds one card per wheel and one for the engine; later steps push numbers
 * into their curves and traces, and change a card's note only when its surface or engine state
 * changes. Disabling or destroying the component removes the cards, and engineCard being null is
 * what makes the next open step build them again.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Game.Control;
using Game.Vehicle.Assists;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Wheels;

namespace Game.Vehicle;

/// <summary>
/// Feeds the telemetry panel from the values the last physics step used: per wheel its slip on each
/// friction curve, the load factor, the suspension travel and the surface; the engine's rpm on its
/// torque curve, boost, gear and the assists that acted. Does nothing while the panel is closed; its
/// cards are made the first time it opens and taken away with the vehicle.
/// </summary>
public sealed class VehicleTelemetry : Component
{
    /// <summary>Curves are drawn a quarter past their last key, so a slip beyond the peak still shows on them.</summary>
    private const float CurveOverrun = 1.25f;
    /// <summary>
    /// Top of the load trace's scale.
    /// </summary>
    private const float MaxLoad = 1.5f;
    private const string Airborne = "in the air";

    /// <summary>
    /// Ties a wheel to its card and plots, so sampling needs no lookup.
    /// </summary>
    private sealed class WheelCards(Wheel wheel, TelemetryCard card, TelemetryCurve side, TelemetryCurve forward, TelemetryTrace load, TelemetryTrace travel)
    {
        public readonly Wheel Wheel = wheel;
        public readonly TelemetryCard Card = card;
        public readonly TelemetryCurve Side = side, Forward = forward;
        public readonly TelemetryTrace Load = load, Travel = travel;
        /// <summary>
        /// Surface last written to the note. The start value matches no real surface nor the -1 for
        /// airborne, so the first sample sets the note.
        /// </summary>
        public int Surface = int.MinValue;
    }

    private VehicleParent? vp;
    private GasMotor? motor;
    private GearboxTransmission? gearbox;
    private VehicleAssist? assist;
    private FlipControl? flip;
    private readonly List<WheelCards> wheels = new();
    private TelemetryCard? engineCard;
    private TelemetryCurve? torque;
    private TelemetryTrace? rpm, boost;
    private int noteKey = int.MinValue;
    /// <summary>
    /// Finished notes by surface or by state key, so returning to an earlier state builds no new
    /// string.
    /// </summary>
    private readonly Dictionary<int, string> surfaceNotes = new();
    private readonly Dictionary<int, string> engineNotes = new();

    /// <summary>
    /// Each part may be missing: without a VehicleParent nothing is sampled, and without a motor
    /// the engine card has no plots but still gets its note.
    /// </summary>
    protected override void OnStart()
    {
        vp = GetComponent<VehicleParent>();
        motor = GetComponentInChildren<GasMotor>();
        gearbox = GetComponentInChildren<GearboxTransmission>();
        assist = GetComponent<VehicleAssist>();
        flip = GetComponent<FlipControl>();
    }

    protected override void PhysicsStep()
    {
        if (!Runtime.Telemetry.Open || vp is null)
            return;
        // Build sets engineCard even without a motor, so it serves as the sign that the cards
        // exist.
        if (engineCard is null)
            Build();
        foreach (var c in wheels)
            Sample(c);
        SampleEngine();
    }

    protected override void OnDestroyed() => RemoveCards();

    protected override void OnDisabled() => RemoveCards();

    /// <summary>
    /// May run for both disable and destroy; the second call finds an empty list and a null card
    /// and does nothing.
    /// </summary>
    private void RemoveCards()
    {
        var board = Runtime.Telemetry;
        foreach (var c in wheels)
            board.Remove(c.Card);
        wheels.Clear();
        if (engineCard is not null)
            board.Remove(engineCard);
        engineCard = null;
    }

    private void Build()
    {
        var board = Runtime.Telemetry;
        int n = 0;
        foreach (var w in vp!.wheels)
        {
            if (w is null)
                continue;
            // The number counts only wheels that exist, so a null entry leaves no gap in the
            // titles.
            var card = board.AddCard(WheelTitle(++n, Transform.ToLocalPoint(w.Transform.Position)));
            var side = card.AddCurve("side slip", w.sidewaysFrictionCurve, CurveEnd(w.sidewaysFrictionCurve));
            var forward = card.AddCurve("fwd slip", w.forwardFrictionCurve, CurveEnd(w.forwardFrictionCurve));
            var load = card.AddTrace("load", 0f, MaxLoad);
            var travel = card.AddTrace("travel", 0f, 1f);
            wheels.Add(new WheelCards(w, card, side, forward, load, travel));
        }
        engineCard = board.AddCard("ENGINE");
        if (motor is not null)
        {
            // The torque curve's axis is in thousands of rpm while the trace below uses plain rpm,
            // hence the factor 1000. The lower bounds keep a zero maximum from giving an empty
            // range.
            torque = engineCard.AddCurve("torque", motor.torqueCurve, MathF.Max(motor.maxRPM, 0.001f), "k rpm");
            rpm = engineCard.AddTrace("rpm", 0f, MathF.Max(1f, motor.maxRPM * 1000f));
            boost = engineCard.AddTrace("boost", 0f, MathF.Max(0.001f, motor.maxBoost));
        }
    }

    /// <summary>"1 FRONT LEFT": by place on the vehicle, numbered, as a six-wheeler has two rear pairs.</summary>
    public static string WheelTitle(int number, System.Numerics.Vector3 local)
    {
        // Local Z decides front or rear, with 0 counting as front. A wheel within 5 cm of the
        // centre line, as on a motorcycle, gets no side: number 2 at X 0, Z -0.7 gives "2 REAR".
        string end = local.Z >= 0f ? "FRONT" : "REAR";
        string side = MathF.Abs(local.X) < 0.05f ? "" : local.X < 0f ? " LEFT" : " RIGHT";
        return number.ToString(CultureInfo.InvariantCulture) + " " + end + side;
    }

    /// <summary>
    /// A last key at 2 gives an axis up to 2.5. A curve with no keys, or whose last key is not
    /// above 0, falls back to 1.
    /// </summary>
    private static float CurveEnd(AnimationCurve c) => c.Length > 0 && c[c.Length - 1].Time > 0f ? c[c.Length - 1].Time * CurveOverrun : 1f;

    private void Sample(WheelCards c)
    {
        var w = c.Wheel;
        var f = w.LastFriction;
        // Slip is signed by direction; its size alone is marked, so left and right slides land on
        // the same side of the curve.
        c.Side.Mark(MathF.Abs(f.SideSlip), f.SideCurve);
        c.Forward.Mark(MathF.Abs(f.ForwardSlip), f.ForwardCurve);
        c.Load.Push(f.Load);
        c.Travel.Push(w.suspensionParent?.compression ?? 0f);
        // The contact's surface type means nothing in the air, so -1 stands for that and selects
        // the airborne note.
        int surface = w.grounded ? w.contactPoint.surfaceType : -1;
        if (surface == c.Surface)
            return;
        c.Surface = surface;
        if (!surfaceNotes.TryGetValue(surface, out string? note))
        {
            // A surface without an entry or name is shown by its number, such as "surface 7".
            note = surface < 0 ? Airborne : GroundSurfaceMaster.Get(surface)?.name ?? "surface " + surface.ToString(CultureInfo.InvariantCulture);
            surfaceNotes[surface] = note;
        }
        c.Card.Note = note;
    }

    private void SampleEngine()
    {
        // Without a drive to read, the plots get no new points, yet the note below is still
        // updated. Build sets torque, rpm and boost together, so a non-null torque vouches for the
        // other two.
        if (motor?.targetDrive is { } drive && torque is not null)
        {
            float k = drive.feedbackRPM * 0.001f;
            torque.Mark(k, motor.torqueCurve.Evaluate(k));
            rpm!.Push(drive.feedbackRPM);
            boost!.Push(motor.boost);
        }
        var acting = assist?.Acting ?? AssistActivity.None;
        bool air = flip?.Acting ?? false;
        // -1 stands for no gearbox; the key adds 1 so that it packs as 0.
        int gear = gearbox?.currentGear ?? -1;
        // Packs the whole state into one number: air control in bit 0, assists from bit 1, boost
        // in bit 9 and the gear from bit 10. Gear 3 boosting with nothing else is 4096 + 512 =
        // 4608. Assist flags must stay below 256, or they would run into the boost bit and
        // different states would share a note.
        int key = ((gear + 1) << 10) | ((int)acting << 1) | (air ? 1 : 0) | (motor?.boosting == true ? 1 << 9 : 0);
        if (key == noteKey)
            return;
        noteKey = key;
        if (!engineNotes.TryGetValue(key, out string? note))
        {
            note = EngineNote(gear, acting, air, motor?.boosting == true);
            engineNotes[key] = note;
        }
        engineCard!.Note = note;
    }

    /// <summary>"Gear: 3  boost  assists: drift spin, downforce".</summary>
    public static string EngineNote(int gear, AssistActivity acting, bool airControl, bool boosting)
    {
        // Names are gathered in this fixed order, so the same state reads the same each time. Gear
        // -1 with nothing acting gives "no gearbox  assists: none".
        var parts = new List<string>();
        if (acting.HasFlag(AssistActivity.DriftSpin)) parts.Add("drift spin");
        if (acting.HasFlag(AssistActivity.Straighten)) parts.Add("straighten");
        if (acting.HasFlag(AssistActivity.DriftPush)) parts.Add("drift push");
        if (acting.HasFlag(AssistActivity.Downforce)) parts.Add("downforce");
        if (acting.HasFlag(AssistActivity.RollOver)) parts.Add("roll over");
        if (acting.HasFlag(AssistActivity.FallLimit)) parts.Add("fall limit");
        if (acting.HasFlag(AssistActivity.JumpDrag)) parts.Add("jump drag");
        if (airControl) parts.Add("air control");
        string gearText = gear >= 0 ? VehicleMenu.GearText(gear) : "no gearbox";
        return gearText + (boosting ? "  BOOST" : "") + "  assists: " + (parts.Count > 0 ? string.Join(", ", parts) : "none");
    }
}
