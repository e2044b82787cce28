using Engine.Core;

namespace Game.Interface;

/// <summary>
/// The back key (Escape, or B on a game pad) in a level of the garage's scene list: on release it sends the loading scene back
/// to the front end (scene 0). With that target the loading scene requests no interstitial and
/// moves on at once.
/// </summary>
#pragma warning disable CS8981 // scene authors know the component by this name
public sealed class goBack : Component
#pragma warning restore CS8981
{
    /// <summary>The loading scene's index in the garage's list.</summary>
    public const int LoadingSceneIndex = 1;
    public const int FrontEndIndex = 0;

    private MenuNavigator? navigator;

    protected override void OnStart() => navigator = Runtime.Scene.FindObjectOfType<MenuNavigator>();

    protected override void LateTick()
    {
        if (!MenuKeys.Back(Runtime.Input))
            return;
        // A popup's close button took this back press.
        if (navigator is not null && navigator.backFrame == Time.FrameCount)
            return;
        Game.Ads.ShowIntersitial.levelIndex = FrontEndIndex;
        Runtime.Scenes.LoadScene(LoadingSceneIndex);
    }
}
