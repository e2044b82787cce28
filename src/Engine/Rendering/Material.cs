using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A material: a shader name plus named colour, float, vector and texture-offset properties and
/// keywords. Colours are r, g, b, a in 0..1. Unknown property names read as defaults, never fail.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Vector4> vectors = new();
    private readonly Dictionary<string, Vector2> offsets = new();
    private readonly HashSet<string> keywords = new();
    private string baseColorProperty = PropertyNames.Color;

    public Material(string name = "material", string shader = Shaders.Lit)
    {
        Name = name;
        Shader = shader;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        foreach (var kv in source.colors)
            colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats)
            floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors)
            vectors[kv.Key] = kv.Value;
        foreach (var kv in source.offsets)
            offsets[kv.Key] = kv.Value;
        foreach (var k in source.keywords)
            keywords.Add(k);
        TextureName = source.TextureName;
        RenderQueue = source.RenderQueue;
        baseColorProperty = source.baseColorProperty;
        mainTextureScale = source.mainTextureScale;
    }

    public string Name { get; set; }
    public string Shader { get; set; }
    /// <summary>Name of a procedural texture the host knows (checker, asphalt, grass...), or null for none.</summary>
    public string? TextureName { get; set; }
    public int RenderQueue { get; set; } = 2000;
    /// <summary>Bumped on every change so hosts can cache.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color").</summary>
    public Vector4 Color
    {
        get => GetColor(PropertyNames.Color);
        set => SetColor(PropertyNames.Color, value);
    }

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || offsets.ContainsKey(name);

    public Vector4 GetColor(string name) => colors.TryGetValue(name, out var c) ? c : name == PropertyNames.Color ? Vector4.One : Vector4.Zero;
    public void SetColor(string name, Vector4 value)
    {
        colors[name] = value;
        if (name is PropertyNames.Color or PropertyNames.DiffuseColor or PropertyNames.TintColor)
            baseColorProperty = name;
        Version++;
    }

    /// <summary>
    /// The colour the host draws: whichever of "_Color", "_DiffuseColor" and "_TintColor" was written
    /// last, so content that edits one name and restores through another still shows its latest edit.
    /// </summary>
    public Vector4 BaseColor => colors.TryGetValue(baseColorProperty, out var c) ? c : Vector4.One;

    /// <summary>The emission the host adds: "_EmissionColor" while the "_EMISSION" keyword is on, else black.</summary>
    public Vector4 Emission => keywords.Contains(PropertyNames.EmissionKeyword) ? GetColor(PropertyNames.EmissionColor) : Vector4.Zero;

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 value)
    {
        offsets[name] = value;
        Version++;
    }

    /// <summary>Repeats of the main texture across the UV square.</summary>
    public Vector2 MainTextureScale
    {
        get => mainTextureScale;
        set
        {
            mainTextureScale = value;
            Version++;
        }
    }

    private Vector2 mainTextureScale = Vector2.One;

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
            Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
            Version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public IReadOnlyDictionary<string, Vector4> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;
}

public static class PropertyNames
{
    public const string Color = "_Color";
    public const string DiffuseColor = "_DiffuseColor";
    public const string TintColor = "_TintColor";
    public const string EmissionColor = "_EmissionColor";
    public const string MainTex = "_MainTex";
    public const string DeformNormal = "_DeformNormal";
    public const string EmissionKeyword = "_EMISSION";
}

public static class Shaders
{
    /// <summary>Directional light, ambient, fog, spot and point lights.</summary>
    public const string Lit = "Lit";
    /// <summary>Colour and vertex colour only, alpha blended (tyre marks, particles, glass).</summary>
    public const string Unlit = "Unlit";
    public const string Transparent = "Transparent";
    /// <summary>Adds its colour to what is behind (sparks, flames, glows).</summary>
    public const string Additive = "Additive";
}
