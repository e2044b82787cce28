using Engine;

namespace Game.Ads;

/// <summary>How the loading scenes move on: to the target, or to the front end when the target is no scene.</summary>
internal static class SceneHandOff
{
    public static void LoadOrFrontEnd(Runtime runtime, int index)
    {
        // An unset target (-1) or one past the list is an expected hand-off, so it is checked
        // here rather than left to the scene list, which logs it as an error.
        if (index >= 0 && index < runtime.Scenes.Count && runtime.Scenes.LoadScene(index))
            return;
        runtime.Log.Warning($"Loading scene target {index} is not in the scene list; back to the front end");
        runtime.Scenes.LoadScene(0);
    }
}
