using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>
/// A lamp's lens: bright while the light on the same object is on (a brake light the controller
/// lights), dim while it is off. The light alone only tints what stands near it.
/// </summary>
public sealed class LampGlow : Component
{
    public Vector4 litColor = new(1f, 0.15f, 0.1f, 1f), darkColor = new(0.35f, 0.04f, 0.03f, 1f);

    private Light? lamp;
    private MeshRenderer? lens;
    private bool shown, first = true;

    protected override void OnStart()
    {
        lamp = GetComponent<Light>();
        lens = GetComponent<MeshRenderer>();
    }

    protected override void LateTick()
    {
        if (lamp is null || lens?.Material is not { } m)
            return;
        bool on = lamp.Enabled && lamp.Intensity > 0f;
        if (on == shown && !first)
            return;
        first = false;
        shown = on;
        m.Color = on ? litColor : darkColor;
    }
}
