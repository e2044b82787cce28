using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;

namespace Content.Shapes;

/// <summary>
/// Shaped meshes by what they were shaped from, one table per runtime: every vehicle of a kind shares
/// its sculpted body, cabin and roof instead of sculpting its own, so a thousand traffic cars build in
/// a fraction of the time. Nothing writes to a shaped mesh in place (damage dents its own copy).
/// </summary>
internal static class ShapedMeshes
{
    private static readonly ConditionalWeakTable<Runtime, Dictionary<string, Mesh>> Tables = new();

    /// <summary>The mesh <paramref name="build"/> makes for <paramref name="key"/>, made once per runtime.</summary>
    public static Mesh Get<TState>(Runtime rt, string key, TState state, Func<TState, Mesh> build)
    {
        var table = Tables.GetValue(rt, static _ => new Dictionary<string, Mesh>(StringComparer.Ordinal));
        if (!table.TryGetValue(key, out var mesh))
            table[key] = mesh = build(state);
        return mesh;
    }

    /// <summary>A box of this size, one per runtime: lamps, lenses and body blocks that never dent.</summary>
    public static Mesh Box(Runtime rt, Vector3 size)
        => Get(rt, Key("box", size.X, size.Y, size.Z), size, static s => MeshBuilder.Box(s));

    /// <summary>A key from the values a shape depends on, the same text for the same values.</summary>
    public static string Key(string part, params object[] values)
        => part + "|" + string.Join("|", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
}
