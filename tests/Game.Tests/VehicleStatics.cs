namespace Game.Tests;

/// <summary>Vehicle settings live in statics (world up, masks, surface table, time factors): these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VehicleStatics
{
    public const string Name = "vehicle statics";
}
