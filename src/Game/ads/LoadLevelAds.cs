using Engine.Core;

namespace Game.Ads;

/// <summary>The loading step without an ad: moves on to <see cref="LoadLevel.levelIndex"/> at once.</summary>
public sealed class LoadLevelAds : Component
{
    protected override void OnStart() => SceneHandOff.LoadOrFrontEnd(Runtime, LoadLevel.levelIndex);
}
