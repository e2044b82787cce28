namespace Content.Catalogue;

/// <summary>One level of the menu's list; level i is scene index i + 1 of the menu's scene list.</summary>
/// <param name="Locked">Locked until "CurrentLevelUnlocked" reaches it.</param>
public sealed record LevelEntry(string SceneName, string Title, string Blurb, bool Locked);

public static class LevelCatalogue
{
    // Nothing in the game raises "CurrentLevelUnlocked" yet, so every shipped level starts open;
    // a level authored locked opens once that key reaches its index.
    public static readonly IReadOnlyList<LevelEntry> Entries =
    [
        new("Stunt Park", "STUNT PARK", "Ramps, jumps and a loop", false),
        new("Pursuit", "PURSUIT", "Shake off the chasers", false),
        new("Free Roam", "FREE ROAM", "Open roads and traffic", false),
        new("Canyon Run", "CANYON RUN", "A fast run through the rocks", false),
    ];

    public static int Count => Entries.Count;
}
