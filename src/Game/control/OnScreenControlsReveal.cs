using Engine.Core;
using Engine.UI;
using Game.Frontend;

namespace Game.Control;

/// <summary>
/// Shows the level's on-screen driving controls only while they are wanted: in auto mode they
/// appear when the player touches or clicks the screen and fade out after <see cref="hideAfter"/>
/// seconds without a touch; "always" keeps them up, "never" keeps them away (keys and pad still
/// drive, and M still switches the layout). Hidden controls still take a touch where they are, so
/// a thumb that lands on the accelerator drives at once while the controls fade in.
/// </summary>
public sealed class OnScreenControlsReveal : Component
{
    public CanvasGroup? group;
    public OnScreenControls mode = OnScreenControls.Auto;
    /// <summary>Seconds without a touch before the controls hide.</summary>
    public float hideAfter = 4f;
    /// <summary>Seconds of the fade in or out.</summary>
    public float fadeSeconds = 0.25f;

    /// <summary>Real seconds since the last touch; starts past the timeout, so a level opens with them hidden.</summary>
    public float sinceTouch = float.MaxValue;

    public bool Shown => mode == OnScreenControls.Always || (mode == OnScreenControls.Auto && sinceTouch < hideAfter);

    protected override void OnStart()
    {
        group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        SetMode(HudSettings.ReadControls(Runtime.Prefs, Log));
        group.Alpha = Shown ? 1f : 0f;
    }

    public void SetMode(OnScreenControls m)
    {
        mode = m;
        if (group is null)
            return;
        bool usable = m != OnScreenControls.Never;
        group.Interactable = usable;
        group.BlocksRaycasts = usable;
    }

    protected override void Tick()
    {
        if (group is null)
            return;
        float dt = Time.UnscaledDeltaTime;
        if (Runtime.Input.TouchCount > 0 || Runtime.UI.PointerHeld)
            sinceTouch = 0f;
        else if (sinceTouch < float.MaxValue)
            sinceTouch += dt;
        float target = Shown ? 1f : 0f;
        float rate = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + rate) : MathF.Max(target, group.Alpha - rate);
    }
}
