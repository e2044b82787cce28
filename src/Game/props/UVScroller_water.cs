using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Props;

/// <summary>Scrolls a water surface's textures with game time and feeds its shader the sun's direction.</summary>
public sealed class UVScroller_water : Component
{
    public const string MainTex = "_MainTex", HeightTex = "_HeightTex", FoamTex = "_FoamTex", WorldLightDir = "_WorldLightDir";
    /// <summary>The light direction the water assumes when the scene has no sun.</summary>
    public static readonly Vector4 DefaultLightDir = new(0.7f, 0.7f, 0f, 0f);

    public Material? mat;
    public float scrollSpeed = 0.02f;
    public Light? lightDir;

    private float startTime;

    protected override void OnStart()
    {
        startTime = Time.Time;
        // The renderer's own instance, so other surfaces sharing the material do not scroll too.
        var r = GetComponent<MeshRenderer>();
        if (r?.Material is { } shared)
            mat = r.Material = new Material(shared);
        else
            Log.Warning($"{this}: no mesh renderer with a material; nothing to scroll");
        lightDir = FirstDirectionalLight();
    }

    protected override void Tick()
    {
        if (mat is null)
            return;
        float t = (Time.Time - startTime) * scrollSpeed;
        if (!float.IsFinite(t))
            t = 0f;
        mat.SetTextureOffset(MainTex, new Vector2(0.5f * t, t));
        mat.SetTextureOffset(HeightTex, new Vector2(0.5f * t, t));
        mat.SetTextureOffset(FoamTex, new Vector2(0.25f * t, t));
        var sun = lightDir is { } l && !l.GameObject.IsDestroyed ? new Vector4(l.Transform.Forward, 0f) : DefaultLightDir;
        mat.SetVector(WorldLightDir, sun);
    }

    private Light? FirstDirectionalLight()
    {
        var lights = Runtime.Graphics.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Type == LightType.Directional)
                return lights[i];
        return null;
    }
}
