namespace Game.Vehicle.Chassis;

/// <summary>One whole-vehicle steering preset: the steering limit, skid-steer drive and every suspension toggle.</summary>
public sealed class PropertyTogglePreset
{
    public bool limitSteer = true;
    public bool skidSteerTransmission;
    /// <summary>One entry per toggle component of the setter, same order.</summary>
    public IndividualPreset[] wheels = [];
}

/// <summary>The toggled properties of one suspension, in the order of its toggle component's list.</summary>
public sealed class IndividualPreset
{
    public bool[] preset = [];
}
