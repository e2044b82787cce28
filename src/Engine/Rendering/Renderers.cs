using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws something for this object. The host fills <see cref="IsVisible"/> after each draw.</summary>
public abstract class Renderer : Component, IGraphicsEntry
{
    int IGraphicsEntry.GraphicsSlot { get; set; } = -1;
    private Material[] materials = Array.Empty<Material>();
    // The one-material array this renderer made for itself: lamps and tyre-mark strips switch
    // material often, and a switch writes here rather than making a new array.
    private Material[]? single;

    /// <summary>The first material; writing replaces it.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            // Setting the material it already has is common (lamps every frame) and must not allocate.
            if (materials.Length > 0 && ReferenceEquals(materials[0], value))
                return;
            if (value is null)
                materials = Array.Empty<Material>();
            else if (materials.Length <= 1)
            {
                single ??= new Material[1];
                single[0] = value;
                materials = single;
            }
            else
                materials = Replace0(value);
        }
    }

    /// <summary>All materials. An array given here stays the caller's: writing <see cref="Material"/> later copies it.</summary>
    public Material[] Materials
    {
        get => materials;
        set => materials = value ?? Array.Empty<Material>();
    }

    public bool CastShadows { get; set; } = true;
    /// <summary>Seen by any camera in the last drawn frame.</summary>
    public bool IsVisible { get; set; }

    private Material[] Replace0(Material m)
    {
        var copy = (Material[])materials.Clone();
        copy[0] = m;
        return copy;
    }

    protected override void OnEnabled() => Runtime.Graphics.Register(this);
    protected override void OnDisabled() => Runtime.Graphics.Unregister(this);
}

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}

/// <summary>A camera. The host draws the scene once per enabled camera, by <see cref="Depth"/>.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public Vector4 BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.85f, 1f);
    /// <summary>Viewport in normalised screen coordinates (x, y, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Draw into a texture (maps) instead of the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }
    public int CullingMask { get; set; } = Layers.AllMask;
    /// <summary>Width over height, set by the host each frame.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    protected override void OnEnabled() => Runtime.Graphics.Register(this);
    protected override void OnDisabled() => Runtime.Graphics.Unregister(this);

    /// <summary>Whether a world-space box is at least partly inside the view frustum.</summary>
    public bool InFrustum(Vector3 min, Vector3 max)
    {
        var view = Transform;
        var center = (min + max) * 0.5f;
        float radius = (max - min).Length() * 0.5f;
        // Rotation only: a camera's scale does not change what it sees, and this avoids a matrix inverse per test.
        var local = Vector3.Transform(center - view.Position, Quaternion.Conjugate(view.Rotation));
        if (local.Z + radius < NearClip || local.Z - radius > FarClip)
            return false;
        if (Orthographic)
            return MathF.Abs(local.Y) - radius <= MathF.Abs(OrthographicSize) && MathF.Abs(local.X) - radius <= MathF.Abs(OrthographicSize) * Aspect;
        float tanY = MathF.Tan(FieldOfView * 0.5f * Mathf.Mathx.Deg2Rad);
        float tanX = tanY * Aspect;
        float z = MathF.Max(local.Z, 1e-4f);
        float slackY = radius * MathF.Sqrt(1 + tanY * tanY);
        float slackX = radius * MathF.Sqrt(1 + tanX * tanX);
        return MathF.Abs(local.Y) <= z * tanY + slackY && MathF.Abs(local.X) <= z * tanX + slackX;
    }
}

/// <summary>An off-screen target a camera draws into; widgets can show it.</summary>
public sealed class RenderTarget(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Component, IGraphicsEntry
{
    int IGraphicsEntry.GraphicsSlot { get; set; } = -1;
    public LightType Type { get; set; } = LightType.Point;
    public Vector4 Color { get; set; } = Vector4.One;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    public bool Shadows { get; set; }

    protected override void OnEnabled() => Runtime.Graphics.Register(this);
    protected override void OnDisabled() => Runtime.Graphics.Unregister(this);
}
