/*
 * Draws the picture for a house ad out of flat rectangles, and supplies a fallback ad. DrawPicture
 * places the car's parts through Block, which makes each one an image under the ad's stage object.
 * It keeps no state between calls, so one shared Instance is enough.
 */
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Core;
using Engine.UI;

namespace Content.Frontend;

/// <summary>The game's house-ad art: a side view of a car in the ad's paint, and the shop's own ad while there is no vehicle to show.</summary>
public sealed class HouseAdArt : IHouseAdArt
{
    public static readonly HouseAdArt Instance = new();

    private static readonly Vector4 White = new(0.97f, 0.97f, 0.97f, 1f);
    private static readonly Vector4 Tyre = new(0.08f, 0.08f, 0.09f, 1f);
    private static readonly Vector4 Glass = new(0.55f, 0.75f, 0.9f, 1f);

    public HouseAd Fallback { get; } = new("MORE TO DRIVE", "New vehicles wait in the shop.", "PLAY", new Vector4(0.85f, 0.2f, 0.15f, 1f));

    /// <summary>Body, cabin, window, two wheels in flat blocks; 1 unit = 1 px at scale 1.</summary>
    public void DrawPicture(Runtime runtime, SceneObject stage, Vector4 paint, float s, float yOffset)
    {
        // The offset is added after scaling, so it is in final units whatever s is. Positive y
        // points down the screen: the wheels at 40 lie below the cabin at -42.
        var up = new Vector2(0f, yOffset);
        // The cabin is a darker shade of the paint. The added 0.15 restores the alpha lost to the
        // factor: 1 * 0.85 + 0.15 = 1.
        Block(runtime, stage, "Cabin", new Vector2(150f, 50f) * s, new Vector2(-10f, -42f) * s + up, paint * 0.85f + new Vector4(0, 0, 0, 0.15f));
        Block(runtime, stage, "Window", new Vector2(120f, 34f) * s, new Vector2(-10f, -38f) * s + up, Glass);
        Block(runtime, stage, "Body", new Vector2(300f, 56f) * s, new Vector2(0f, 6f) * s + up, paint);
        Block(runtime, stage, "Front Wheel", new Vector2(54f, 54f) * s, new Vector2(90f, 40f) * s + up, Tyre);
        Block(runtime, stage, "Rear Wheel", new Vector2(54f, 54f) * s, new Vector2(-90f, 40f) * s + up, Tyre);
        Block(runtime, stage, "Front Hub", new Vector2(22f, 22f) * s, new Vector2(90f, 40f) * s + up, White);
        Block(runtime, stage, "Rear Hub", new Vector2(22f, 22f) * s, new Vector2(-90f, 40f) * s + up, White);
    }

    private static void Block(Runtime runtime, SceneObject stage, string name, Vector2 size, Vector2 position, Vector4 color)
    {
        var o = runtime.Scene.CreateObject(name, stage.Transform);
        o.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), size, position);
        var img = o.AddComponent<Image>();
        img.Color = color;
        // The picture must not catch the pointer, so clicks reach what lies behind it.
        img.RaycastTarget = false;
    }
}
