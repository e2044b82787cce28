using Engine;

namespace Game.Ads;

/// <summary>How the loading scenes move on: to the target, or to the front end when the target is no scene.</summary>
internal static class SceneHandOff
{
    public static void LoadOrFrontEnd(Runtime runtime, int index)
    {
        if (runtime.Scenes.LoadScene(index))
            return;
        runtime.Log.Warning($"Loading scene target {index} is not in the scene list; back to the front end");
        runtime.Scenes.LoadScene(0);
    }
}
