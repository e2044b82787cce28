using Engine.Core;

namespace Game.Interface;

/// <summary>Buttons of the demo scenes: free the pointer at start; hide and lock it when jumping to another demo.</summary>
public sealed class DemoNavigation : Component
{
    public const string MainScenariosScene = "Main Scenarios Scene";
    public const string SuvShowcaseScene = "SUV Showcase Scene";

    protected override void OnStart()
    {
        var screen = Runtime.Input.Screen;
        screen.CursorLocked = false;
        screen.CursorVisible = true;
    }

    public void LoadMainScenariosDemoScene() => Go(MainScenariosScene);

    public void LoadSUVShowcaseDemoScene() => Go(SuvShowcaseScene);

    private void Go(string scene)
    {
        var screen = Runtime.Input.Screen;
        screen.CursorVisible = false;
        screen.CursorLocked = true;
        Runtime.Scenes.LoadScene(scene);
    }
}
