using Content.Catalogue;
using Content.Frontend;
using Engine.Scenes;

namespace Content.Levels;

/// <summary>The driving levels by the scene names of the level catalogue.</summary>
public static class DrivingLevels
{
    public static readonly IReadOnlyList<SceneDefinition> All =
    [
        StuntPark.Definition,
        Pursuit.Definition,
        FreeRoam.Definition,
        CanyonRun.Definition,
    ];

    /// <summary>The level scene for a menu entry; an entry with no level built yet gets the placeholder.</summary>
    public static SceneDefinition For(LevelEntry entry)
    {
        foreach (var level in All)
            if (level.Name == entry.SceneName)
                return level;
        return PlaceholderLevel.Definition(entry);
    }
}
