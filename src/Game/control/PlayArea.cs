using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Game.Vehicle;
using Game.Vehicle.Stunts;

namespace Game.Control;

/// <summary>
/// The level's playable area: rectangles on the ground plan and a floor height. A player's vehicle
/// that leaves it (over a wall, off an edge, below the floor) earns nothing more: the screen fades
/// out, the vehicle is set upright on drivable ground inside, and the screen fades back in.
/// </summary>
public sealed class PlayArea : Component
{
    /// <summary>Each rectangle spans x and z from <see cref="Zone.min"/> to <see cref="Zone.max"/> (x, z).</summary>
    [Serializable]
    public struct Zone
    {
        public Vector2 min;
        public Vector2 max;

        public Zone(Vector2 min, Vector2 max)
        {
            this.min = Vector2.Min(min, max);
            this.max = Vector2.Max(min, max);
        }

        public readonly bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y;
    }

    public VehicleMenu? menu;
    public Zone[] zones = [];
    /// <summary>A vehicle whose root falls below this height has left the area.</summary>
    public float floorY = -4f;
    /// <summary>Where the reset may set a vehicle down: this far inside the zones' edges.</summary>
    public float resetMargin = 8f;
    public float fadeOutSeconds = 0.45f;
    public float fadeInSeconds = 0.45f;
    /// <summary>Full-screen black the fade shows through; optional.</summary>
    public CanvasGroup? fade;

    /// <summary>A reset is under way (fading out, or back in).</summary>
    public bool resetting;
    /// <summary>How many times a vehicle was brought back.</summary>
    public int resets;

    private Vector3 lastInside;
    private bool hasInside;
    private VehicleParent? bound;
    private Func<Vector3, bool>? allowed;

    protected override void OnStart()
    {
        allowed = AllowsReset;
        SetFade(0f);
    }

    /// <summary>Inside the area, on the ground plan and above the floor.</summary>
    public bool Contains(Vector3 p)
    {
        if (!(p.Y >= floorY))
            return false;
        for (int i = 0; i < zones.Length; i++)
            if (zones[i].Contains(p))
                return true;
        return zones.Length == 0;
    }

    /// <summary>Far enough inside for a vehicle to be set down.</summary>
    public bool AllowsReset(Vector3 p)
    {
        for (int i = 0; i < zones.Length; i++)
        {
            var z = zones[i];
            var inner = new Zone(z.min + new Vector2(resetMargin), z.max - new Vector2(resetMargin));
            if (inner.min.X <= inner.max.X && inner.min.Y <= inner.max.Y && inner.Contains(p))
                return true;
        }
        return zones.Length == 0;
    }

    protected override void Tick()
    {
        var vp = menu?.vp;
        if (vp is null || vp.GameObject.IsDestroyed)
            return;
        if (!ReferenceEquals(vp, bound))
            Bind(vp);
        var pos = vp.Transform.Position;
        if (Contains(pos))
        {
            if (!resetting)
            {
                lastInside = pos;
                hasInside = true;
            }
            return;
        }
        // Outside nothing is scored: a jump off the edge would otherwise pay its fall.
        menu!.stunter?.ClearTakeOff();
        if (!resetting)
            StartRoutine(BringBack(vp));
    }

    private void Bind(VehicleParent vp)
    {
        bound = vp;
        if (vp.GetComponent<VehicleDebug>() is { } debug)
            debug.allowedGround = allowed;
        hasInside = false;
    }

    private IEnumerator BringBack(VehicleParent vp)
    {
        resetting = true;
        for (float t = 0f; t < fadeOutSeconds; t += Time.UnscaledDeltaTime)
        {
            SetFade(t / fadeOutSeconds);
            menu?.stunter?.ClearTakeOff();
            yield return null;
        }
        SetFade(1f);
        if (!vp.GameObject.IsDestroyed)
            Reset(vp);
        resets++;
        // The new place is taken at the next step; keep scoring off until then.
        yield return Wait.NextPhysicsStep;
        menu?.stunter?.ClearTakeOff();
        for (float t = 0f; t < fadeInSeconds; t += Time.UnscaledDeltaTime)
        {
            SetFade(1f - t / fadeInSeconds);
            yield return null;
        }
        SetFade(0f);
        resetting = false;
    }

    private void Reset(VehicleParent vp)
    {
        var near = hasInside ? lastInside : menu!.spawnPoint;
        var debug = vp.GetComponent<VehicleDebug>();
        if (debug is not null && debug.PlaceUpright(near))
            return;
        // No ground found near the last place inside: back to the start.
        if (debug is not null && debug.PlaceUpright(menu!.spawnPoint))
            return;
        var tr = vp.Transform;
        tr.SetPositionAndRotation(menu!.spawnPoint, menu.SpawnRotation());
        vp.rb.Velocity = Vector3.Zero;
        vp.rb.AngularVelocity = Vector3.Zero;
        menu.stunter?.ClearTakeOff();
    }

    /// <summary>The fade shows only while it darkens the screen, so it never takes a press meant for the HUD.</summary>
    private void SetFade(float alpha)
    {
        if (fade is null)
            return;
        fade.Alpha = alpha;
        fade.GameObject.SetActive(alpha > 0f);
    }
}
