using Engine.Core;
using Game.Interface;

namespace Game.Control;

/// <summary>
/// The level's pause: Escape or Start stops game time and opens the panel (resume, restart,
/// settings, back to menu) instead of leaving at once; Escape, Start or B again closes the settings
/// first, then resumes. Leaving for the menu unloads the level as the back key did, so its
/// <see cref="ScoreBank"/> pays the points in as before.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;
    public SceneObject? settingsPanel;
    public int menuSceneIndex;

    public bool paused;
    private float timeScaleBefore = 1f;
    private float volumeBefore = 1f;

    protected override void Tick()
    {
        var input = Runtime.Input;
        bool pauseKey = MenuKeys.Pause(input);
        bool back = paused && input.GetGamepadButtonDown(Engine.Input.GamepadButton.East);
        if (!pauseKey && !back)
            return;
        if (settingsPanel is { ActiveSelf: true })
            CloseSettings();
        else if (paused)
            Resume();
        else if (pauseKey)
            Open();
    }

    /// <summary>A level left while paused (R restarts it from anywhere) gives its sound and time back.</summary>
    protected override void OnDestroyed() => Resume();

    public void Open()
    {
        if (paused)
            return;
        paused = true;
        timeScaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        volumeBefore = Runtime.Audio.MasterVolume;
        Runtime.Audio.MasterVolume = 0f;
        settingsPanel?.SetActive(false);
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!paused)
            return;
        paused = false;
        Time.TimeScale = timeScaleBefore;
        Runtime.Audio.MasterVolume = volumeBefore;
        settingsPanel?.SetActive(false);
        panel?.SetActive(false);
    }

    public void OpenSettings() => settingsPanel?.SetActive(true);

    public void CloseSettings() => settingsPanel?.SetActive(false);

    public void Restart() => Leave(Runtime.Scenes.CurrentIndex);

    public void BackToMenu() => Leave(menuSceneIndex);

    private void Leave(int sceneIndex)
    {
        Resume();
        Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(sceneIndex);
    }
}
