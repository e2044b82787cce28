/*
 * Registers the vehicles in two private tables, one for those with a wheel tuning and one for
 * those without, and derives the public lookups from them once, when the class initialises. Static
 * fields initialise in textual order, so both tables must stay above the lookups that read them.
 * Lookups ignore the case of an id.
 */
using Engine.Core;

namespace Content.Vehicles;

/// <summary>The vehicle templates by the ids the catalogue, the proving ground and the scenes use.</summary>
public static class VehicleCatalog
{
    /// <summary>
    /// Each row names its tuning twice, for the lookups and inside the build delegate; the two must
    /// agree.
    /// </summary>
    private static readonly (string Id, VehicleTuning Tuning, Action<SceneObject> Build)[] All =
    [
        ("sports", SportsCar.Tuning, Car(SportsCar.Tuning)),
        ("hatch", Hatchback.Tuning, Car(Hatchback.Tuning)),
        ("muscle", MuscleCar.Tuning, Car(MuscleCar.Tuning)),
        ("rally", RallyCar.Tuning, Car(RallyCar.Tuning)),
        ("truck", Truck.Tuning, Car(Truck.Tuning)),
        ("van", Van.Tuning, Car(Van.Tuning)),
        (Motorbike.Id, Motorbike.Tuning, root => Motorbike.Build(root, Motorbike.Tuning, Motorbike.Balance, Motorbike.Driving)),
        (DirtBike.Id, DirtBike.Tuning, root => Motorbike.Build(root, DirtBike.Tuning, DirtBike.Balance, DirtBike.Driving)),
    ];

    /// <summary>
    /// Passes no kits, so these cars get neither driving kit nor damage.
    /// </summary>
    private static Action<SceneObject> Car(VehicleTuning t) => root => VehicleAssembler.Build(root, t);

    /// <summary>Vehicles without wheels, so without a wheel tuning: their builders, names and spawn heights.</summary>
    private static readonly (string Id, string Name, float SpawnLift, Action<SceneObject> Build)[] Wheelless =
    [
        (HoverCraft.Id, HoverCraft.Tuning.Name, HoverCraft.SpawnLift, root => HoverCraft.Build(root, HoverCraft.Tuning)),
    ];

    /// <summary>
    /// An id repeated across the two tables, even in different case, makes ToDictionary throw and
    /// class initialisation fail.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<SceneObject>> Builders =
        All.Select(e => (e.Id, e.Build)).Concat(Wheelless.Select(e => (e.Id, e.Build)))
            .ToDictionary(e => e.Id, e => e.Build, StringComparer.OrdinalIgnoreCase);

    public static readonly IReadOnlyDictionary<string, Template> Templates =
        All.Select(e => (e.Id, e.Tuning.Name, e.Build)).Concat(Wheelless.Select(e => (e.Id, e.Name, e.Build)))
            .ToDictionary(e => e.Id, e => new Template(e.Name, e.Build), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Wheeled vehicles only: a hovercraft's id misses here and is found in SpawnLifts instead.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, VehicleTuning> Tunings =
        All.ToDictionary(e => e.Id, e => e.Tuning, StringComparer.OrdinalIgnoreCase);

    /// <summary>Spawn heights above flat ground of the templates that have no wheel tuning.</summary>
    public static readonly IReadOnlyDictionary<string, float> SpawnLifts =
        Wheelless.ToDictionary(e => e.Id, e => e.SpawnLift, StringComparer.OrdinalIgnoreCase);
}
