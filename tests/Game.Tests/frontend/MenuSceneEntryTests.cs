/*
 * Checks how the main menu starts scenes that are not levels. One test clicks a button with both
 * scenes listed after the levels, the other with them absent, and both then read the fixture's
 * record of loads.
 */
using Content.Catalogue;
using Content.City;
using Content.Frontend;
using Content.Scenes;
using Engine.Scenes;

namespace Game.Tests.Frontend;

[Collection(nameof(MenuCollection))]
public sealed class MenuSceneEntryTests
{
    [Theory]
    [InlineData(MainMenuScene.FreeDriveButton, FreeDrive.Name)]
    [InlineData(MainMenuScene.CityButton, CityScene.Name)]
    public void The_main_menu_starts_free_drive_and_the_city_and_the_levels_keep_their_indices(string button, string scene)
    {
        // The scenes build nothing, as only their names and places in the list matter here.
        var extra = new[] { new SceneDefinition(FreeDrive.Name, _ => { }), new SceneDefinition(CityScene.Name, _ => { }) };
        using var f = new MenuFixture(after: extra);
        f.Click(button);
        f.Run(3f);
        // The menu is 0 and the levels are 1 to Count, so the first extra is Count + 1 and the
        // second Count + 2.
        int index = 1 + LevelCatalogue.Count + Array.FindIndex(extra, s => s.Name == scene);
        Assert.Equal([index], f.Loads.Skip(1));
        Assert.Equal(scene, f.Runtime.Scenes.CurrentName);
        // Level i is still scene i + 1.
        for (int i = 0; i < LevelCatalogue.Count; i++)
            Assert.Equal(i + 1, f.Runtime.Scenes.IndexOf(LevelCatalogue.Entries[i].SceneName));
    }

    [Fact]
    public void A_scene_missing_from_the_list_is_logged_and_the_menu_stays()
    {
        using var f = new MenuFixture();
        f.Click(MainMenuScene.FreeDriveButton);
        f.Run(3f);
        // The one load is the menu's own, made by the fixture.
        Assert.Single(f.Loads);
        Assert.False(f.Menu.startingGame);
        bool logged = false;
        for (int i = 0; i < f.Runtime.Log.Count; i++)
            logged |= f.Runtime.Log[i].Message.Contains("\"freedrive\" is not in the scene list");
        Assert.True(logged);
    }
}
