namespace Content.Catalogue;

/// <summary>One level of the menu's list; level i is scene index i + 1 of the menu's scene list.</summary>
/// <param name="Locked">Locked until "CurrentLevelUnlocked" reaches it.</param>
public sealed record LevelEntry(string SceneName, string Title, string Blurb, bool Locked);

public static class LevelCatalogue
{
    // The first level is open; finishing a level's goal raises "CurrentLevelUnlocked" to the next.
    public static readonly IReadOnlyList<LevelEntry> Entries =
    [
        new("Stunt Park", "STUNT PARK", "Ramps, jumps and a loop", false),
        new("Pursuit", "PURSUIT", "Shake off the chasers", true),
        new("Free Roam", "FREE ROAM", "Open roads and traffic", true),
        new("Canyon Run", "CANYON RUN", "A fast run through the rocks", true),
    ];

    public static int Count => Entries.Count;
}
