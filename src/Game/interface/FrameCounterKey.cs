using Engine.Core;
using Engine.Input;

namespace Game.Interface;

/// <summary>
/// Shows the frame counter only when asked (F4 flips it), and never before it has counted a whole
/// second, so it does not open on a count of nothing.
/// </summary>
public sealed class FrameCounterKey : Component
{
    public SceneObject? counter;
    public Key toggleKey = Key.F4;
    public bool shown;
    /// <summary>Real seconds before the counter has a full second's count.</summary>
    public float warmUp = 1.1f;

    private float elapsed;

    protected override void OnStart() => counter?.SetActive(false);

    protected override void Tick()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (Runtime.Input.GetKeyDown(toggleKey))
            shown = !shown;
        bool visible = shown && elapsed >= warmUp;
        if (counter is not null && counter.ActiveSelf != visible)
            counter.SetActive(visible);
    }
}
