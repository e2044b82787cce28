using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Vehicle;

namespace Game.Control;

/// <summary>
/// Notices a player's vehicle that makes no progress under throttle (pinned on a wall, beached on a
/// ramp) and shows the reset hint; pressing the hint, or the rotation reset key, sets the vehicle
/// upright on the nearest drivable ground.
/// </summary>
public sealed class StuckWatch : Component
{
    public VehicleMenu? menu;
    /// <summary>The hint shown while stuck; a button, so a touch player can press it.</summary>
    public Button? hint;
    /// <summary>Seconds under throttle without progress before the hint shows.</summary>
    public float stuckSeconds = 3f;
    /// <summary>Metres the vehicle must get from where it was to count as progress.</summary>
    public float progressMetres = 2.5f;
    /// <summary>Pedal push that counts as trying to drive.</summary>
    public float throttle = 0.5f;

    /// <summary>Seconds spent trying without getting anywhere.</summary>
    public float stuckTime;
    public bool showing;

    private Vector3 anchor;
    private bool anchored;

    protected override void OnStart()
    {
        if (hint is not null)
        {
            hint.OnClick += ResetVehicle;
            hint.GameObject.SetActive(false);
        }
    }

    protected override void Tick()
    {
        var vp = menu?.vp;
        if (vp is null || vp.GameObject.IsDestroyed)
            return;
        var pos = vp.Transform.Position;
        // The reset key does the vehicle's own reset; the hint has done its job.
        var input = Runtime.Input;
        if (input.HasButton(VehicleDebug.ResetRotationButton) && input.GetButtonDown(VehicleDebug.ResetRotationButton))
            anchored = false;
        if (!anchored || Vector3.DistanceSquared(pos, anchor) > progressMetres * progressMetres)
        {
            anchor = pos;
            anchored = true;
            stuckTime = 0f;
            Show(false);
            return;
        }
        bool trying = MathF.Max(vp.accelInput, vp.brakeInput) >= throttle;
        stuckTime = trying ? stuckTime + Time.FrameDeltaTime : 0f;
        if (stuckTime >= stuckSeconds)
            Show(true);
    }

    /// <summary>Sets the vehicle upright on the nearest drivable ground and starts watching afresh.</summary>
    public void ResetVehicle()
    {
        var vp = menu?.vp;
        if (vp is null || vp.GameObject.IsDestroyed)
            return;
        if (vp.GetComponent<VehicleDebug>() is { } debug)
            debug.PlaceUpright(vp.Transform.Position);
        anchored = false;
        stuckTime = 0f;
        Show(false);
    }

    private void Show(bool on)
    {
        if (showing == on)
            return;
        showing = on;
        hint?.GameObject.SetActive(on);
    }
}
