using Engine.Core;
using Engine.Input;

namespace Game.Frontend;

/// <summary>Escape (the back key) leaves the level for the front end, on release as a back key does.</summary>
public sealed class BackToMenu : Component
{
    public int menuSceneIndex;

    protected override void LateTick()
    {
        if (Runtime.Input.GetKeyUp(Key.Escape))
            Runtime.Scenes.LoadScene(menuSceneIndex);
    }
}
