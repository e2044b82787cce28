using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// Fades an object in or out over <see cref="duration"/> seconds for a full 0..1 change, by its
/// renderer's material alpha or else its canvas group's alpha; hides the object when faded to 0
/// and removes itself when done. A new fade on an object ends the one running there, so quick
/// repeated clicks leave the object as the last click asked, never stuck half way or hidden.
/// </summary>
public sealed class Fade : Component
{
    public float alpha = 1f;
    public float targetAlpha;
    public float duration = 1f;
    public bool bDecreaseAlpha;

    private Renderer? rendererTarget;
    private CanvasGroup? groupTarget;

    public static Fade In(SceneObject obj, float duration) => To(obj, duration, 1f);
    public static Fade Out(SceneObject obj, float duration) => To(obj, duration, 0f);

    private static readonly List<Fade> Running = new();
    private bool ended;

    public static Fade To(SceneObject obj, float duration, float targetAlphaValue)
    {
        obj.SetActive(true);
        obj.GetComponents(Running);
        foreach (var running in Running)
            running.End();
        Running.Clear();
        var fade = obj.AddComponent<Fade>();
        fade.rendererTarget = obj.GetComponent<Renderer>();
        fade.groupTarget = fade.rendererTarget is null ? obj.GetComponent<CanvasGroup>() : null;
        fade.alpha = fade.ReadAlpha();
        fade.duration = duration;
        fade.targetAlpha = targetAlphaValue;
        return fade;
    }

    protected override void OnStart() => bDecreaseAlpha = targetAlpha < alpha;

    private void End()
    {
        if (ended)
            return;
        ended = true;
        Runtime.Scene.Destroy(this);
    }

    protected override void Tick()
    {
        if (ended)
            return;
        bool notPassed = bDecreaseAlpha ? targetAlpha < alpha : targetAlpha > alpha;
        if (duration > 0f && notPassed)
        {
            float step = Time.FrameDeltaTime / duration;
            alpha += bDecreaseAlpha ? -step : step;
            WriteAlpha(alpha);
            return;
        }
        if (targetAlpha == 0f)
            GameObject.SetActive(false);
        Runtime.Scene.Destroy(this);
    }

    private float ReadAlpha()
    {
        if (rendererTarget?.Material is { } m)
            return m.Color.W;
        return groupTarget?.Alpha ?? alpha;
    }

    private void WriteAlpha(float a)
    {
        if (rendererTarget?.Material is { } m)
            m.Color = m.Color with { W = a };
        else if (groupTarget is not null)
            groupTarget.Alpha = a;
    }
}
