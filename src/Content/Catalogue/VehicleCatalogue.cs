using Content.Vehicles;

namespace Content.Catalogue;

/// <summary>
/// The vehicles in index order, each one definition (<see cref="VehicleEntry"/>) authored in its
/// own file under Vehicles/. This order is the vehicle index of the saved keys ("BoughtVehicle3",
/// "CurrentVehicle"), so the shop, the garage and the level spawner all use it. Add new vehicles
/// at the end: moving one would hand a player's purchase and paint to another.
/// </summary>
public static class VehicleCatalogue
{
    public static readonly IReadOnlyList<VehicleEntry> Entries =
    [
        SportsCar.Entry,
        Hatchback.Entry,
        MuscleCar.Entry,
        RallyCar.Entry,
        Truck.Entry,
        Van.Entry,
        Motorbike.Entry,
        DirtBike.Entry,
        HoverCraft.Entry,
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

    /// <summary>The vehicle whose template and display model stand in for an entry of this kind that has none of its own.</summary>
    public static VehicleEntry StandIn(VehicleKind kind) => kind switch
    {
        VehicleKind.Motorbike => Motorbike.Entry,
        VehicleKind.Truck => Truck.Entry,
        VehicleKind.Van => Van.Entry,
        VehicleKind.Hover => HoverCraft.Entry,
        _ => SportsCar.Entry,
    };

    /// <summary>A vehicle by id, any letter case (the proving ground's command line), or null.</summary>
    public static VehicleEntry? Find(string id)
    {
        foreach (var e in Entries)
            if (string.Equals(e.Id, id, StringComparison.OrdinalIgnoreCase))
                return e;
        return null;
    }
}
