using System.Numerics;
using Content.City;
using Engine.Input;
using Engine.Mathf;
using Game.Traffic;

namespace ProvingGround;

/// <summary>
/// The player for a headless city run: takes the parked car with one press of F and drives it round
/// the central block clockwise in the right-hand lane, on the stick, steering at the next corner
/// and slowing into the turns. It obeys no signals: traffic has to cope with it.
/// </summary>
internal sealed class LoopDriver(CityScene.Built city, ScriptedInputBackend keys)
{
    public const float CornerReach = 13f, Cruise = 11f, TurnSpeed = 4.5f;

    /// <summary>Corners of the loop (x, z): the lane 3 m inside the central block's streets.</summary>
    private readonly Vector2[] corners = Loop(city.Layout);
    private int next = 1;
    private int frames;

    private static Vector2[] Loop(CityLayout layout)
    {
        int c = layout.CentreLine;
        float a = layout.Lines[c] + 3f, b = layout.Lines[c + 1] - 3f;
        return [new(a, a), new(a, b), new(b, b), new(b, a)];
    }

    public void Steer()
    {
        frames++;
        var drive = city.OnFoot.Drive;
        if (drive.playerCarStatus != PlayerCarStatus.Sit || drive.leaving)
        {
            // One tap at the door once the scene has settled; the entry then plays out.
            if (frames == 10)
                keys.Tap(Key.F);
            keys.HoldAxis(GamepadAxis.LeftStickX, 0f);
            keys.HoldAxis(GamepadAxis.LeftStickY, 0f);
            return;
        }
        var car = city.OnFoot.Car.Transform;
        var at = new Vector2(car.Position.X, car.Position.Z);
        if (Vector2.Distance(at, corners[next]) < CornerReach)
            next = (next + 1) % corners.Length;
        var to = corners[next] - at;
        var local = car.ToLocalDirection(new Vector3(to.X, 0f, to.Y));
        float bearing = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
        float speed = city.OnFoot.Car.GetComponent<VehicleControl>()!.speed / CityVehicleControl.SpeedUnit;
        float wanted = MathF.Abs(bearing) > 25f || to.Length() < 20f ? TurnSpeed : Cruise;
        keys.HoldAxis(GamepadAxis.LeftStickX, Mathx.Clamp(bearing / 30f, -1f, 1f));
        keys.HoldAxis(GamepadAxis.LeftStickY, speed < wanted ? 0.7f : speed > wanted + 2f ? -0.5f : 0f);
    }
}
