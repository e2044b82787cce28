namespace Game.Traffic;

/// <summary>A node's signal state, written by its junction.</summary>
public enum TrafficMode { Go = 1, Wait = 2, Stop = 3 }

/// <summary>A driver's direction along a path: Right follows next links, Left previous links.</summary>
public enum WayMove { Center = 1, Right = 2, Left = 3 }

/// <summary>Who drives a city vehicle.</summary>
public enum VehicleStatus { EmptyOff = 0, EmptyOn = 1, AI = 2, Player = 3 }

/// <summary>Declared with the junction; nothing reads it.</summary>
public enum WayMode { Side = 1, Center = 2 }

/// <summary>The texts the road graph stores in its mode and state fields.</summary>
public static class RoadTexts
{
    public const string NextPoint = "NextPoint", PreviousPoint = "PreviousPoint";
    public const string TwoWay = "TwoWay", OnWay = "OnWay", OneWay = "OneWay";
}
