using System.Numerics;
using Engine.Rendering;

namespace Content.Catalogue;

/// <summary>
/// The paintable materials of one vehicle: body, wheel rims and tyre smoke. One set per catalogue
/// entry lives for the whole run, shared by the menu's display model and the driving templates,
/// so paint chosen in the menu is what the level shows.
/// </summary>
public sealed class VehiclePaint
{
    /// <summary>Unpainted bodies are primer grey (the colour erase-all returns them to).</summary>
    public static readonly Vector4 Primer = new(0.7f, 0.7f, 0.7f, 1f);
    public static readonly Vector4 DefaultSmoke = new(0.95f, 0.95f, 0.95f, 0.35f);

    public VehiclePaint(string id)
    {
        Chassis = new Material(id + " chassis") { Color = Primer };
        Rim = new Material(id + " rim") { Color = Vector4.One };
        Smoke = new Material(id + " smoke", Shaders.Transparent);
        Smoke.SetColor(PropertyNames.TintColor, DefaultSmoke);
    }

    public Material Chassis { get; }
    public Material Rim { get; }
    public Material Smoke { get; }

    private static VehiclePaint[]? shared;

    /// <summary>The run's sets, in catalogue order.</summary>
    public static IReadOnlyList<VehiclePaint> Shared => shared ??= CreateSets();

    /// <summary>Fresh sets in catalogue order (tests build their own so they share nothing).</summary>
    public static VehiclePaint[] CreateSets()
    {
        var sets = new VehiclePaint[VehicleCatalogue.Count];
        for (int i = 0; i < sets.Length; i++)
            sets[i] = new VehiclePaint(VehicleCatalogue.Entries[i].Id);
        return sets;
    }
}
