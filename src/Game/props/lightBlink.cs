using System.Collections;
using Engine.Core;

namespace Game.Props;

/// <summary>
/// Blinks a set of lamp objects together, or alternately (even list positions against odd ones),
/// each phase lasting <see cref="blinkTime"/> seconds; 0 switches every frame.
/// </summary>
public sealed class lightBlink : Component
{
    public float blinkTime;
    public List<SceneObject?> blinkLight = new();
    public bool alternateBlink;

    protected override void OnStart()
        => StartRoutine(alternateBlink ? Alternate(new PropWait(Log, ToString(), 0f)) : Together(new PropWait(Log, ToString(), 0f)));

    private IEnumerator Together(PropWait wait)
    {
        while (true)
        {
            SetAll(true);
            yield return wait.For(blinkTime);
            SetAll(false);
            yield return wait.For(blinkTime);
        }
    }

    private IEnumerator Alternate(PropWait wait)
    {
        while (true)
        {
            SetParity(evenOn: true);
            yield return wait.For(blinkTime);
            SetParity(evenOn: false);
            yield return wait.For(blinkTime);
        }
    }

    private void SetAll(bool on)
    {
        for (int i = 0; i < blinkLight.Count; i++)
            blinkLight[i]?.SetActive(on);
    }

    private void SetParity(bool evenOn)
    {
        for (int i = 0; i < blinkLight.Count; i++)
            blinkLight[i]?.SetActive((i % 2 == 0) == evenOn);
    }
}
