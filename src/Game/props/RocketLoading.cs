using Engine.Core;
using Engine.Rendering;

namespace Game.Props;

/// <summary>A launcher's rocket: sits loaded in its rail, or plays its loading clip when enabled unloaded.</summary>
public sealed class RocketLoading : Component
{
    public const string ClipName = "Rocket Loading";
    /// <summary>Local depth of a loaded rocket in its rail.</summary>
    public const float LoadedZ = 0.74f;

    public bool isLoaded = true;

    protected override void OnEnabled()
    {
        if (isLoaded)
        {
            Transform.LocalPosition = Transform.LocalPosition with { Z = LoadedZ };
            return;
        }
        GetComponent<AnimationPlayer>()?.Play(ClipName);
    }
}
