using Engine.Rendering;

namespace Game.Vehicle.Damage;

/// <summary>A breakable part beside a lamp (the damage's glass): whether it is broken and what it then shows.</summary>
public interface IShatterSource
{
    bool Shattered { get; }
    Material? BrokenMaterial { get; }
}

/// <summary>Something that repairs a vehicle at once (the damage), used by the debug resets.</summary>
public interface IVehicleRepair
{
    void Repair();
}
