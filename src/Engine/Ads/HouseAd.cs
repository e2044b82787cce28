using System.Numerics;

namespace Engine.Ads;

/// <summary>A house ad the stand-in network serves: a headline, a line of text and the colours of its picture.</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, Vector4 PictureColor)
{
    /// <summary>Served while the inventory is empty and the game gave no art: a plain strip without words.</summary>
    public static readonly HouseAd Blank = new("", "", "", new Vector4(0.5f, 0.5f, 0.52f, 1f));
}
