using Content.Catalogue;
using Content.Levels;
using Engine.Scenes;

namespace Content.Frontend;

/// <summary>The scenes behind the menu's level entries.</summary>
public static class LevelScenes
{
    /// <summary>The level scene for a menu entry; an entry with no level built yet gets the placeholder.</summary>
    public static SceneDefinition For(LevelEntry entry)
    {
        foreach (var level in DrivingLevels.All)
            if (level.Name == entry.SceneName)
                return level;
        return PlaceholderLevel.Definition(entry);
    }
}
