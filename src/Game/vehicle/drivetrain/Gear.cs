namespace Game.Vehicle.Drivetrain;

/// <summary>One gear of a gearbox: its ratio (negative = reverse, 0 = neutral) and output-shaft rpm range for automatic shifting.</summary>
[Serializable]
public sealed class Gear
{
    public float ratio;
    public float minRPM;
    public float maxRPM;

    public Gear()
    {
    }

    public Gear(float ratio) => this.ratio = ratio;
}
