using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>An outline around the <see cref="Text"/> on the same object: the text drawn again, offset, in this colour beneath it.</summary>
public sealed class Outline : Component
{
    public Vector4 EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset of the outline copies in canvas pixels, x and y.</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, 1f);
}
