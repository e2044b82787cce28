using Engine.Core;

namespace Content.Vehicles;

/// <summary>The vehicle templates by the names the proving ground and the scenes use.</summary>
public static class VehicleCatalog
{
    public static readonly IReadOnlyDictionary<string, Template> Templates = new Dictionary<string, Template>(StringComparer.OrdinalIgnoreCase)
    {
        ["sports"] = SportsCar.Template,
        ["rally"] = RallyCar.Template,
        ["van"] = Van.Template,
        [Motorbike.Id] = Motorbike.Template,
        [HoverCraft.Id] = HoverCraft.Template,
    };

    public static readonly IReadOnlyDictionary<string, VehicleTuning> Tunings = new Dictionary<string, VehicleTuning>(StringComparer.OrdinalIgnoreCase)
    {
        ["sports"] = SportsCar.Tuning,
        ["rally"] = RallyCar.Tuning,
        ["van"] = Van.Tuning,
        [Motorbike.Id] = Motorbike.Tuning,
    };

    /// <summary>Spawn heights above flat ground of the templates that have no wheel tuning.</summary>
    public static readonly IReadOnlyDictionary<string, float> SpawnLifts = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase)
    {
        [HoverCraft.Id] = HoverCraft.SpawnLift,
    };
}
