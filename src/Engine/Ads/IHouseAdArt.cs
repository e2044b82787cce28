using System.Numerics;
using Engine.Core;

namespace Engine.Ads;

/// <summary>
/// What the game puts into the house ads the stand-in network draws: the picture on a banner or
/// interstitial, and the ad served while the inventory is empty.
/// </summary>
public interface IHouseAdArt
{
    HouseAd Fallback { get; }

    /// <summary>
    /// Draws the picture into <paramref name="stage"/> (a widget whose centre is the picture's centre)
    /// in the ad's colour; 1 unit = <paramref name="scale"/> canvas pixels, moved down by <paramref name="yOffset"/>.
    /// </summary>
    void DrawPicture(Runtime runtime, SceneObject stage, Vector4 color, float scale, float yOffset);
}
