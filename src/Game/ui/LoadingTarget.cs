namespace Game.Interface;

/// <summary>
/// The scene the loading scene goes on to after its interstitial, for <see cref="goBack"/>. It
/// stands in for the ad placement's own process-wide index until that placement reads this one or
/// <see cref="goBack"/> writes the placement's field directly.
/// </summary>
public static class LoadingTarget
{
    public static int levelIndex;
}
