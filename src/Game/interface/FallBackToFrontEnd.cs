using Engine.Core;

namespace Game.Interface;

/// <summary>Stands in a scene slot whose scene is not in this build: says so and goes back to the front end.</summary>
public sealed class FallBackToFrontEnd : Component
{
    public const int FrontEndIndex = 0;

    /// <summary>What the log says about the missing scene.</summary>
    public string missing = string.Empty;

    protected override void OnStart()
    {
        Log.Warning($"Scene {missing} is not in this build; back to the front end");
        Runtime.Scenes.LoadScene(FrontEndIndex);
    }
}
