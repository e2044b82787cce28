using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Interface;

/// <summary>
/// The key hints on their dark strip: shown for the first <see cref="showSeconds"/> of a level, then
/// faded out; F1 brings them back for as long again, or puts them away at once.
/// </summary>
public sealed class HintStrip : Component
{
    public CanvasGroup? group;
    public float showSeconds = 60f;
    public float fadeSeconds = 1f;
    public Key toggleKey = Key.F1;

    /// <summary>Real seconds the strip has still to show.</summary>
    public float left;

    protected override void OnStart()
    {
        group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        left = showSeconds;
    }

    protected override void Tick()
    {
        if (group is null)
            return;
        if (Runtime.Input.GetKeyDown(toggleKey))
            left = left > 0f ? 0f : showSeconds;
        float dt = Time.UnscaledDeltaTime;
        left = MathF.Max(0f, left - dt);
        float target = left > 0f ? 1f : 0f;
        float rate = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + rate * 4f) : MathF.Max(target, group.Alpha - rate);
    }
}
