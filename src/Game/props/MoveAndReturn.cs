using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Game.Props;

/// <summary>Glides from where it starts to <see cref="pointB"/> and back, one leg every <see cref="speed"/> seconds, for ever.</summary>
public sealed class MoveAndReturn : Component
{
    public const float DefaultLegSeconds = 3f;

    public Vector3 pointB;
    /// <summary>Duration of one leg in seconds.</summary>
    public float speed = DefaultLegSeconds;

    private Vector3 pointA;

    protected override void OnStart()
    {
        pointA = Transform.Position;
        if (!Mathx.IsFinite(pointB))
        {
            Log.Warning($"{this}: pointB {pointB} is not a position; staying put");
            return;
        }
        StartRoutine(Run());
    }

    // One iterator for both legs: a nested routine per leg would allocate every few seconds.
    private IEnumerator Run()
    {
        var from = pointA;
        var to = pointB;
        while (true)
        {
            float i = 0f, rate = 1f / LegSeconds();
            while (i < 1f)
            {
                i += Time.DeltaTime * rate;
                Transform.Position = Mathx.Lerp(from, to, i);
                yield return null;
            }
            (from, to) = (to, from);
        }
    }

    private float LegSeconds()
    {
        if (speed > 0f && float.IsFinite(speed))
            return speed;
        Log.Warning($"{this}: leg time {speed} s is not usable; using {DefaultLegSeconds} s");
        speed = DefaultLegSeconds;
        return speed;
    }
}
