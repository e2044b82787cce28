/*
 * Sets a fractional stunt score in a real level, compares the HUD text with the whole points
 * expected, then reloads the scene and checks that the same number reached the saved balance.
 */
using System.Globalization;
using Content.Levels;
using Game.Frontend;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class ScoreBankTests
{
    /// <summary>
    /// Points are cut, not rounded: 999.5 gives 999 and 0.7 gives 0.
    /// </summary>
    [Theory]
    [InlineData(626.66f, 626)]
    [InlineData(999.5f, 999)]
    [InlineData(1234.49f, 1234)]
    [InlineData(0.7f, 0)]
    public void The_hud_shows_the_points_the_menu_then_banks(float score, int banked)
    {
        using var f = new LevelFixture(StuntPark.Definition);
        var menu = f.Scene.FindObjectOfType<Game.Control.VehicleMenu>()!;
        menu.stunter!.score = score;
        f.Run(0.1f);
        Assert.Equal("Score: " + banked.ToString("n0", CultureInfo.CurrentCulture), menu.scoreText!.Value);

        // Leaving the level (a restart here) pays the level in.
        f.Runtime.Scenes.LoadNow(0);
        Assert.Equal(banked, f.Runtime.Prefs.GetInt(PrefKeys.GameScore, 0));
    }
}
