namespace Game.Vehicle.Wheels;

/// <summary>
/// One step of a wheel's friction: the slip fed to each friction curve (after the slip-dependence
/// mix), what the curves gave, and the load factor the force was scaled by.
/// </summary>
public readonly record struct FrictionSample(float ForwardSlip, float SideSlip, float ForwardCurve, float SideCurve, float Load);
