using Content.Catalogue;
using Engine.Scenes;

namespace Content.Frontend;

/// <summary>The main menu's scene list: index 0 the menu, index i + 1 level i.</summary>
public static class MenuSceneList
{
    public static SceneDefinition[] Create()
    {
        var list = new SceneDefinition[1 + LevelCatalogue.Count];
        list[0] = MainMenuScene.Definition;
        for (int i = 0; i < LevelCatalogue.Count; i++)
            list[i + 1] = LevelScenes.For(LevelCatalogue.Entries[i]);
        return list;
    }
}
