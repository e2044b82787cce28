using System.Numerics;

namespace Content.Catalogue;

public enum VehicleKind { Car, Truck, Van, Motorbike, Hover }

/// <summary>One vehicle the player can own: what the shop shows and the key the driving templates are found by.</summary>
/// <param name="Id">Stable name of the vehicle: the key of its driving template in Content.Vehicles.VehicleCatalog.Templates, and of its display model.</param>
/// <param name="Price">Points; the first vehicle is always owned.</param>
/// <param name="Speed">Shop stats: speed, braking and nitro, shown divided by 100.</param>
/// <param name="Accent">Unpainted trim colour of the display model (the body starts in primer grey).</param>
public sealed record VehicleEntry(
    string Id,
    string Name,
    VehicleKind Kind,
    int Price,
    float Speed,
    float Braking,
    float Nitro,
    Vector4 Accent);

/// <summary>
/// The vehicles in index order. This order is the vehicle index of the saved keys
/// ("BoughtVehicle3", "CurrentVehicle"), so the shop, the garage and the level spawner all use it.
/// Add new vehicles at the end: moving one would hand a player's purchase and paint to another.
/// </summary>
public static class VehicleCatalogue
{
    public static readonly IReadOnlyList<VehicleEntry> Entries =
    [
        new("sports", "SPORTS COUPE", VehicleKind.Car, 0, 70f, 900f, 20f, new Vector4(0.15f, 0.15f, 0.17f, 1f)),
        new("hatch", "HATCH GT", VehicleKind.Car, 1500, 75f, 1000f, 35f, new Vector4(0.85f, 0.1f, 0.1f, 1f)),
        new("muscle", "MUSCLE V8", VehicleKind.Car, 3000, 90f, 950f, 50f, new Vector4(0.95f, 0.75f, 0.1f, 1f)),
        new("rally", "RALLY COUPE", VehicleKind.Car, 5000, 95f, 1200f, 70f, new Vector4(0.1f, 0.35f, 0.85f, 1f)),
        new("truck", "HAULER", VehicleKind.Truck, 4000, 55f, 1400f, 15f, new Vector4(0.9f, 0.45f, 0.05f, 1f)),
        new("van", "CARGO VAN", VehicleKind.Van, 2500, 60f, 1100f, 25f, new Vector4(0.2f, 0.55f, 0.3f, 1f)),
        new("street-bike", "STREET BIKE", VehicleKind.Motorbike, 2000, 100f, 800f, 60f, new Vector4(0.75f, 0.1f, 0.6f, 1f)),
        new("dirt-bike", "DIRT BIKE", VehicleKind.Motorbike, 3500, 85f, 850f, 80f, new Vector4(0.3f, 0.8f, 0.15f, 1f)),
        new("hover", "HOVER CRAFT", VehicleKind.Hover, 6000, 85f, 700f, 90f, new Vector4(0.1f, 0.75f, 0.9f, 1f)),
    ];

    public static int Count => Entries.Count;

    /// <summary>Index of a vehicle by id, or -1.</summary>
    public static int IndexOf(string id)
    {
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].Id == id)
                return i;
        return -1;
    }
}
