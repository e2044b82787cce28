using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Game.Props;

/// <summary>Hides its object for a second at start, then shows it: lamps that come on after the level appears.</summary>
public sealed class LightsOn : Component
{
    public const float Pause = 1f;

    protected override void OnStart()
    {
        // Deactivating an object stops its own routines here, so a helper object keeps the time.
        var keeper = Runtime.Scene.CreateObject($"{Name} Lights On").AddComponent<RoutineKeeper>();
        keeper.StartRoutine(Run(keeper.GameObject));
    }

    private IEnumerator Run(SceneObject keeper)
    {
        GameObject.SetActive(false);
        yield return Wait.Seconds(Pause);
        if (!GameObject.IsDestroyed)
            GameObject.SetActive(true);
        yield return Wait.Seconds(Pause);
        Runtime.Scene.Destroy(keeper);
    }
}

/// <summary>Owns routines that must outlive their component's object being switched off.</summary>
internal sealed class RoutineKeeper : Component
{
}
