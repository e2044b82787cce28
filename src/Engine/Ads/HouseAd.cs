using System.Numerics;

namespace Engine.Ads;

/// <summary>A house ad the stand-in network serves: a headline, a line of text and the colours of its picture.</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, Vector4 PictureColor)
{
    public static readonly HouseAd Fallback = new("MORE TO DRIVE", "New vehicles wait in the shop.", "PLAY", new Vector4(0.85f, 0.2f, 0.15f, 1f));
}
