namespace Engine.Core;

/// <summary>
/// The 32 collision and render layers, named once for the whole game. Masks are bit sets of layer indices.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int IgnoreWheelCast = 8;
    public const int DetachablePart = 9;
    public const int AllMask = ~0;

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[IgnoreWheelCast] = "Ignore Wheel Cast";
        names[DetachablePart] = "Detachable Part";
        names[10] = "Vehicle";
        names[11] = "Human";
        names[12] = "Terrain";
        names[13] = "Traffic";
        names[14] = "Prop";
        for (int i = 0; i < Count; i++)
            names[i] ??= string.Empty;
        return names;
    }

    /// <summary>Index of the named layer, or -1 (and a log line when a log is given) if no layer has that name.</summary>
    public static int NameToLayer(string name, Logging.Log? log = null)
    {
        if (!string.IsNullOrEmpty(name))
        {
            for (int i = 0; i < Count; i++)
                if (Names[i] == name)
                    return i;
        }
        log?.Warning($"Unknown layer \"{name}\"");
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;
}

/// <summary>Object tags used by the scene and template content.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Underside = "Underside";
    public const string PopTire = "Pop Tire";
    public const string Vehicle = "Vehicle";
    public const string Human = "Human";
    public const string HandleTrigger = "HandleTrigger";
    public const string Street = "street";
    public const string Water = "Water";
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
}
