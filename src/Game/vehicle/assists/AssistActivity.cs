namespace Game.Vehicle.Assists;

/// <summary>Which of the driving assists acted in a step.</summary>
[Flags]
public enum AssistActivity
{
    None = 0,
    DriftSpin = 1,
    Straighten = 2,
    DriftPush = 4,
    Downforce = 8,
    RollOver = 16,
    FallLimit = 32,
    JumpDrag = 64,
}
