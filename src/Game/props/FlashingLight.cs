/*
 * Starts one endless routine that toggles the light found on its object, or logs a warning and
 * starts nothing when there is none.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Props;

/// <summary>Switches its own light on and off every <see cref="flashInterval"/> seconds.</summary>
public sealed class FlashingLight : Component
{
    public const float DefaultInterval = 0.5f;

    public float flashInterval = DefaultInterval;
    public Light? flashingLight;

    protected override void OnStart()
    {
        flashingLight = GetComponent<Light>();
        if (flashingLight is null)
        {
            Log.Warning($"{this}: no light on the object; nothing to flash");
            return;
        }
        StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        var wait = new PropWait(Log, ToString(), DefaultInterval);
        while (true)
        {
            // The wait comes before the toggle, so the light keeps its initial state for one
            // interval. A changed flashInterval counts from the next pass.
            yield return wait.For(flashInterval);
            if (flashingLight is not null)
                flashingLight.Enabled = !flashingLight.Enabled;
        }
    }
}
