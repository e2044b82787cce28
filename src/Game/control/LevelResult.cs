using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Frontend;

namespace Game.Control;

/// <summary>
/// The end of a level's goal: the time it took, stars from one to three by the level's thresholds,
/// the records written once ("BestTime" when beaten, "LevelStar" when bettered), the next level
/// unlocked through "CurrentLevelUnlocked", and the result screen with restart and back to menu.
/// </summary>
public sealed class LevelResult : Component
{
    public VehicleMenu? menu;
    /// <summary>1-based level number of the records ("BestTime" + number).</summary>
    public int levelNumber = 1;
    /// <summary>Levels in the menu's list: the last one unlocks nothing further.</summary>
    public int levelCount = 1;
    /// <summary>Finishing within these seconds earns three stars, within these two; any finish earns one.</summary>
    public float threeStarSeconds = 60f;
    public float twoStarSeconds = 90f;
    public int menuSceneIndex;

    public SceneObject? panel;
    public Text? timeText;
    public Text? scoreText;
    public Text? recordText;
    public Image?[] stars = [];
    public Button? restartButton;
    public Button? menuButton;
    public System.Numerics.Vector4 litStar = new(1f, 0.8f, 0.2f, 1f);

    public bool finished;
    public float finishSeconds;
    public int earnedStars;
    public bool newBest;

    private float startTime;

    /// <summary>Seconds since the level began (the goal's clock), frozen at the finish.</summary>
    public float Elapsed => finished ? finishSeconds : Time.Time - startTime;

    protected override void OnStart()
    {
        startTime = Time.Time;
        if (restartButton is not null)
            restartButton.OnClick += Restart;
        if (menuButton is not null)
            menuButton.OnClick += BackToMenu;
        panel?.SetActive(false);
    }

    public int StarsFor(float seconds) => seconds <= threeStarSeconds ? 3 : seconds <= twoStarSeconds ? 2 : 1;

    /// <summary>Ends the level at <paramref name="seconds"/>: records, unlock and the result screen. Only the first call counts.</summary>
    public void Finish(float seconds)
    {
        if (finished || !float.IsFinite(seconds) || seconds <= 0f)
            return;
        finished = true;
        finishSeconds = seconds;
        earnedStars = StarsFor(seconds);
        Record();
        Show();
    }

    private void Record()
    {
        var prefs = Runtime.Prefs;
        float best = prefs.GetFloat(PrefKeys.BestTimeOf(levelNumber), PrefKeys.BestTimeMissing);
        newBest = !(best > 0f) || !float.IsFinite(best) || finishSeconds < best;
        if (newBest)
            prefs.SetFloat(PrefKeys.BestTimeOf(levelNumber), finishSeconds);
        int stars = prefs.GetInt(PrefKeys.LevelStarOf(levelNumber), PrefKeys.LevelStarMissing);
        if (earnedStars > stars || stars > 3)
            prefs.SetInt(PrefKeys.LevelStarOf(levelNumber), earnedStars);
        // Level number n is index n - 1: the next level is index n.
        int next = Math.Min(levelNumber, Math.Max(0, levelCount - 1));
        int unlocked = prefs.GetInt(PrefKeys.CurrentLevelUnlocked, PrefKeys.CurrentLevelUnlockedMissing);
        if (next > unlocked)
            prefs.SetInt(PrefKeys.CurrentLevelUnlocked, next);
        Log.Info($"Level {levelNumber} finished in {finishSeconds:0.00} s, {earnedStars} stars{(newBest ? ", a new best" : "")}");
    }

    private void Show()
    {
        if (timeText is not null)
            timeText.Value = "TIME " + FormatSecondsScript.Format(finishSeconds);
        if (scoreText is not null)
            scoreText.Value = "POINTS " + ScoreBank.Points(menu?.stunter?.score ?? 0f).ToString("n0", CultureInfo.CurrentCulture);
        if (recordText is not null)
            recordText.Value = newBest ? "NEW BEST TIME" : "BEST " + FormatSecondsScript.Format(Runtime.Prefs.GetFloat(PrefKeys.BestTimeOf(levelNumber), finishSeconds));
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } star && i < earnedStars)
                star.Color = litStar;
        panel?.SetActive(true);
    }

    public void Restart() => Runtime.Scenes.LoadScene(Runtime.Scenes.CurrentIndex);

    public void BackToMenu() => Runtime.Scenes.LoadScene(menuSceneIndex);
}
