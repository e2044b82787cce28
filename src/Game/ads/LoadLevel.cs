namespace Game.Ads;

/// <summary>The no-ad loading step's target: a scene index set by a level entry, kept for the whole run (not saved).</summary>
public static class LoadLevel
{
    public const int Unset = -1;

    public static int levelIndex = Unset;
}
