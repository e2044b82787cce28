using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;

namespace Content.Shapes;

/// <summary>
/// Shaped meshes by what they were shaped from, one table per runtime: every vehicle of a kind shares
/// its sculpted body, cabin and roof instead of sculpting its own, so a thousand traffic cars build in
/// a fraction of the time. Nothing writes to a shaped mesh in place: damage dents its own copy, and a
/// shared grid is sculpted into a shared copy.
/// </summary>
internal static class ShapedMeshes
{
    private sealed class Table
    {
        public readonly Dictionary<string, Mesh> ByKey = new(StringComparer.Ordinal);
        public readonly Dictionary<Mesh, string> KeyOf = new(ReferenceEqualityComparer.Instance);
    }

    private static readonly ConditionalWeakTable<Runtime, Table> Tables = new();

    /// <summary>The mesh <paramref name="build"/> makes for <paramref name="key"/>, made once per runtime.</summary>
    public static Mesh Get<TState>(Runtime rt, string key, TState state, Func<TState, Mesh> build)
    {
        var table = Tables.GetValue(rt, static _ => new Table());
        if (!table.ByKey.TryGetValue(key, out var mesh))
        {
            table.ByKey[key] = mesh = build(state);
            table.KeyOf[mesh] = key;
        }
        return mesh;
    }

    /// <summary>The key <paramref name="mesh"/> is shared under in this runtime, or null for a mesh of its owner's own.</summary>
    public static string? KeyOf(Runtime rt, Mesh mesh)
        => Tables.TryGetValue(rt, out var table) && table.KeyOf.TryGetValue(mesh, out var key) ? key : null;

    /// <summary>A box of this size, one per runtime: lamps, lenses and body blocks that never dent.</summary>
    public static Mesh Box(Runtime rt, Vector3 size)
        => Get(rt, Key("box", size.X, size.Y, size.Z), size, static s => MeshBuilder.Box(s));

    /// <summary>A key from the values a shape depends on, the same text for the same values.</summary>
    public static string Key(string part, params object[] values)
        => part + "|" + string.Join("|", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
}
