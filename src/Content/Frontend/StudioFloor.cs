using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Content.Frontend;

/// <summary>
/// The floor under the menu's, garage's and showrooms' vehicles: polished concrete, far wider than the
/// view, fading into the backdrop through the fog, so it ends out of sight rather than at an edge.
/// </summary>
public static class StudioFloor
{
    public const float Size = 240f;
    public const float FadeStart = 14f, FadeEnd = 70f;

    public static Material Material(Vector4 tint) => new("studio floor") { Color = tint, TextureName = "studio" };

    /// <summary>Fog in a lifted shade of the backdrop: the floor and the sky's horizon meet in it.</summary>
    public static void Backdrop(Runtime runtime, Vector4 backdrop)
    {
        var g = runtime.Graphics;
        g.Fog = true;
        g.FogColor = new Vector4(Vector3.Min(new Vector3(backdrop.X, backdrop.Y, backdrop.Z) * 1.5f + new Vector3(0.02f), Vector3.One), 1f);
        g.FogStart = FadeStart;
        g.FogEnd = FadeEnd;
    }
}
