using System.Globalization;
using System.Numerics;

namespace Game.Garage;

/// <summary>
/// The garage's two eleven-colour palettes and the name tables that say which materials of a
/// display model are paintable. Models are matched by substrings of their object names, first
/// match wins, so the order of the tables matters.
/// </summary>
public static class GaragePalette
{
    public const int Count = 11;
    /// <summary>Returned by the lookups when a model has no paintable material of that kind.</summary>
    public const int NoMaterial = -1;

    public static readonly Vector4 Blue = new(0f, 0f, 1f, 1f);
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);

    public static readonly Vector4[] Body =
    [
        Blue, Hex("#744F00FF"), Hex("#5C6200FF"), Hex("#FFAE00FF"), Black, Hex("#00635FFF"),
        Hex("#4B0043FF"), Hex("#006D0EFF"), Hex("#630000FF"), Hex("#042200FF"), Hex("#383838FF"),
    ];

    public static readonly Vector4[] Rim =
    [
        Blue, Green, Yellow, Red, Black, Hex("#B98600FF"),
        Hex("#FFAE00FF"), Hex("#00FFF4FF"), Hex("#F400D9FF"), Hex("#042200FF"), Hex("#383838FF"),
    ];

    private static readonly string[] Colourable =
    [
        "Muscle", "xxx1", "xxx2", "xxx3", "xxx4", "xxx5", "Maz", "Lambo", "PBR", "Sport", "Truck",
        "Model_1", "VAN", "Motorbike1", "Motorbike2", "Motorbike3 Mobaile",
    ];

    private static readonly (string Part, int Material)[] BodyTable =
    [
        ("Muscle CarMY_new_blue", 1), ("Muscle CarMY_new", 0), ("Model_Truck_X_new", 16), ("Lambo", 0),
        ("SportL", 1), ("xxx1", 8), ("xxx2", 9), ("xxx3", 10), ("xxx4", 11), ("xxx5", 12), ("Muscle", 2),
        ("ICC", 5), ("Motor1", 6), ("Motor2", 7), ("Model_1", 3), ("_VAN", 7), ("Motorbike1", 13),
        ("Motorbike2", 14), ("Motorbike3 Mobaile", 15),
    ];

    private static readonly (string Part, int Material)[] RimTable =
    [
        ("Muscle CarMY_new", 0), ("Lambo", 0), ("xxx1", 6), ("xxx4", 8), ("xxx5", 9), ("Motorbike1", 10),
        ("Motorbike2", 11), ("Motorbike3 Mobaile", 12), ("xxx2", 7), ("xxx3", 7), ("SportL", 1),
        ("Muscle", 2), ("ICC", 5), ("Motor1", 6), ("Motor2", 7), ("Model_1", 3), ("_VAN", 3),
    ];

    public static bool InRange(int index) => index >= 0 && index < Count;

    public static bool CanColor(string name)
    {
        foreach (var part in Colourable)
            if (name.Contains(part, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>Index into the body materials, or <see cref="NoMaterial"/>.</summary>
    public static int GetMaterialForCar(string name) => Find(BodyTable, name);

    /// <summary>Index into the rim materials, or <see cref="NoMaterial"/>.</summary>
    public static int GetMaterialForCarRim(string name) => Find(RimTable, name);

    private static int Find((string Part, int Material)[] table, string name)
    {
        foreach (var (part, material) in table)
            if (name.Contains(part, StringComparison.Ordinal))
                return material;
        return NoMaterial;
    }

    /// <summary>"#RRGGBBAA", each byte over 255.</summary>
    public static Vector4 Hex(string text)
    {
        uint v = uint.Parse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f;
    }
}
