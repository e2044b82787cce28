using Engine.Mathf;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// The menu's full-screen fade: a flag parameter "FadeOut" that, while set, takes the canvas group
/// on this object to opaque over <see cref="fadeSeconds"/>, and back to clear when it is cleared.
/// </summary>
public sealed class MenuFade : Engine.Core.Component
{
    public float fadeSeconds = 1f;
    public CanvasGroup? group;

    private bool fadeOut;

    public bool GetBool(string parameter) => parameter == MainMenu.FadeOutParameter && fadeOut;

    public void SetBool(string parameter, bool value)
    {
        if (parameter == MainMenu.FadeOutParameter)
            fadeOut = value;
        else
            Log.Warning($"MenuFade has no parameter \"{parameter}\"");
    }

    protected override void OnCreate()
    {
        group ??= GetComponent<CanvasGroup>();
        if (group is not null)
            group.Alpha = 0f;
        SetBlocking(false);
    }

    protected override void Tick()
    {
        if (group is null)
            return;
        float target = fadeOut ? 1f : 0f;
        float step = fadeSeconds > 0f ? Time.FrameDeltaTime / fadeSeconds : 1f;
        group.Alpha = Mathx.MoveTowards(group.Alpha, target, step);
        SetBlocking(group.Alpha > 0f);
    }

    // While the screen darkens nothing below it should take a click.
    private void SetBlocking(bool on)
    {
        if (group is not null)
            group.BlocksRaycasts = on;
    }
}
