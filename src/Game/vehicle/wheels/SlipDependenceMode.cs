namespace Game.Vehicle.Wheels;

/// <summary>How a wheel's forward and sideways slips weaken each other.</summary>
public enum SlipDependenceMode { dependent = 0, forward = 1, sideways = 2, independent = 3 }
