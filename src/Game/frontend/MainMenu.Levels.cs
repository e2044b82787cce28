using System.Collections;
using Engine.Routines;
using Engine.Scenes;

namespace Game.Frontend;

public sealed partial class MainMenu
{
    /// <summary>Seconds of fade before the loading screen shows.</summary>
    public float fadeSeconds = 1.5f;
    /// <summary>Seconds the loading screen shows before the load begins.</summary>
    public float loadDelaySeconds = 0.4f;
    /// <summary>Seconds after which the pending scene may activate whatever happens.</summary>
    public float activationSeconds = 8f;
    /// <summary>Fill per second of the loading bar as it follows the load.</summary>
    public float loadingBarSpeed = 0.5f;
    /// <summary>How far the bar runs ahead of the load's progress.</summary>
    public float loadingBarLead = 0.2f;
    /// <summary>Progress at which a load counts as ready to activate.</summary>
    public const float LoadReadyProgress = 0.9f;

    /// <summary>Selects a level and refreshes the whole list: locks, buttons, stars and best times.</summary>
    public void currentLevel(int current)
    {
        if (current < 0 || current >= levelSetting.Count)
        {
            if (levelSetting.Count > 0)
                Log.Warning($"Level {current} is outside the level list (0..{levelSetting.Count - 1}); the selection stays at {currentLevelNumber}");
            return;
        }

        for (int i = 0; i < levelSetting.Count; i++)
        {
            var level = levelSetting[i];
            SetShown(level.lockImage, false);
            if (i == current)
            {
                currentLevelNumber = current;
                SetInteractable(level, true);
                SetShown(level.lockImage, false);
                Prefs.SetInt(PrefKeys.CurrentLevelNumber, current);
            }
            else
            {
                SetInteractable(level, !level.locked);
                SetShown(level.lockImage, level.locked);
            }
            if (level.panel is not null)
                level.panel.Color = i == current ? selectedLevelTint : White;
            ShowRecord(i, level);
        }
    }

    /// <summary>Tint of the selected level's button.</summary>
    public System.Numerics.Vector4 selectedLevelTint = new(1f, 0.85f, 0.35f, 1f);

    private static void SetInteractable(LevelSetting level, bool on)
    {
        if (level.panel is not null)
            level.panel.Interactable = on;
    }

    private void ShowRecord(int i, LevelSetting level)
    {
        if (level.bestTime is null)
            return;
        int number = i + 1;
        float best = Prefs.GetFloat(PrefKeys.BestTimeOf(number), PrefKeys.BestTimeMissing);
        if (best == 0f)
            return;
        int stars = Prefs.GetInt(PrefKeys.LevelStarOf(number), PrefKeys.LevelStarMissing);
        if (stars is >= 1 and <= 3)
        {
            LightStar(level.stars.Star1);
            if (stars >= 2)
                LightStar(level.stars.Star2);
            if (stars == 3)
                LightStar(level.stars.Star3);
        }
        level.bestTime.Value = BestPrefix + (formatter is null ? FormatSecondsScript.Format(best) : formatter.FormatSeconds(best));
    }

    private static void LightStar(Engine.UI.Image? star)
    {
        if (star is not null)
            star.Color = White;
    }

    /// <summary>A scene started by name (free drive, the city) instead of the selected level; null for the level.</summary>
    private string? sceneToStart;

    /// <summary>Fades out and loads the selected level (scene index level + 1); a second press does nothing.</summary>
    public void StartGame()
    {
        if (startingGame)
            return;
        sceneToStart = null;
        BeginStart();
    }

    /// <summary>
    /// Fades out and loads a scene of the list by name, as a level start does (free drive, the city:
    /// they sit after the levels, so the levels keep their indices). A second press does nothing.
    /// </summary>
    public void StartScene(string sceneName)
    {
        if (startingGame)
            return;
        sceneToStart = sceneName;
        BeginStart();
    }

    private void BeginStart()
    {
        FadeBackGround?.SetBool(FadeOutParameter, true);
        startingGame = true;
        StartRoutine(StartLevel());
    }

    private IEnumerator StartLevel()
    {
        yield return Wait.Seconds(fadeSeconds);
        SetShown(menuGUI.loading, true);
        if (menuGUI.loadingBar is not null)
            menuGUI.loadingBar.FillAmount = 0f;
        StartRoutine(LoadLevel());
        StartRoutine(AllowActivation());
    }

    private IEnumerator LoadLevel()
    {
        yield return Wait.Seconds(loadDelaySeconds);
        SceneLoadOperation? op;
        if (sceneToStart is { } name)
        {
            op = Runtime.Scenes.LoadSceneAsync(name);
            if (op is null)
            {
                Log.Error($"Scene \"{name}\" is not in the scene list; staying in the menu");
                CancelStart();
                yield break;
            }
        }
        else
        {
            int scene = currentLevelNumber + 1;
            op = scene < Runtime.Scenes.Count ? Runtime.Scenes.LoadSceneAsync(scene) : null;
            if (op is null)
            {
                Log.Error($"Level {currentLevelNumber} has no scene (index {scene}, the scene list has {Runtime.Scenes.Count}); staying in the menu");
                CancelStart();
                yield break;
            }
        }
        sceneLoadingOperation = op;
        op.allowSceneActivation = true;
        if (menuMusic is not null)
            menuMusic.Mute = true;
        while (!(op.isDone && op.progress >= LoadReadyProgress))
            yield return null;
    }

    private IEnumerator AllowActivation()
    {
        yield return Wait.Seconds(activationSeconds);
        if (sceneLoadingOperation is not null)
            sceneLoadingOperation.allowSceneActivation = true;
    }

    /// <summary>Back to the menu as it was when a level cannot be loaded.</summary>
    private void CancelStart()
    {
        startingGame = false;
        SetShown(menuGUI.loading, false);
        FadeBackGround?.SetBool(FadeOutParameter, false);
    }

    private void FollowLoad(float dt)
    {
        var op = sceneLoadingOperation;
        var bar = menuGUI.loadingBar;
        if (op is null || bar is null)
            return;
        bar.FillAmount = Engine.Mathf.Mathx.MoveTowards(bar.FillAmount, op.progress + loadingBarLead, loadingBarSpeed * dt);
    }
}
