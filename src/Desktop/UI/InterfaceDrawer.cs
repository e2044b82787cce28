/*
 * Paints the interface in screen pixels through raylib, from three sources: the laid-out widget
 * list, the immediate-mode command list and a warning strip. Each source is walked in order and
 * later shapes cover earlier ones, so call order decides what ends up on top. Boxes go through
 * Fill and text through the DrawText overloads, which take the atlas and letter spacing from the
 * FontSet by pixel size. Text that fits on one line is drawn directly, while the rest goes through
 * DrawLines, which caches its line breaks. The UTF-8 buffer, the break cache and the scratch list
 * are shared between calls without locking, so calls must not overlap.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.UI;
using Raylib_cs;
using ERect = Engine.UI.Rect;
using RImage = Engine.UI.Image;

namespace Desktop.UI;

/// <summary>Draws the canvases' widgets and the immediate-mode GUI commands over the 3D view.</summary>
internal sealed class InterfaceDrawer(FontSet fonts, SceneRenderer scene)
{
    /// <summary>
    /// These colours are multiplied component by component with a command's Background in DrawGui,
    /// so a Background alpha of 0.5 also halves the opacity: 0.72 becomes 0.36.
    /// </summary>
    private static readonly Vector4 GuiBox = new(0.1f, 0.1f, 0.1f, 0.72f);
    private static readonly Vector4 GuiButton = new(0.3f, 0.3f, 0.33f, 0.9f);
    private static readonly Vector4 GuiButtonHover = new(0.4f, 0.4f, 0.45f, 0.95f);
    private static readonly Vector4 GuiButtonDown = new(0.2f, 0.45f, 0.75f, 1f);

    /// <summary>
    /// Layout runs before the list is read, because the drawing below relies on each widget's
    /// ScreenRect. A widget of a type the switch does not name draws nothing.
    /// </summary>
    public void DrawWidgets(Runtime runtime)
    {
        runtime.UI.Layout();
        var list = runtime.UI.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            // Only text needs the canvas scale, since font sizes and outline distances are
            // multiplied by it here while rectangles are used as they come. A widget without a
            // canvas counts as scale 1.
            float scale = w.Canvas?.Scale ?? 1f;
            switch (w)
            {
                case Text t:
                    // The outline goes first so that the text itself covers the middle of the
                    // offset copies.
                    DrawOutline(t, scale);
                    DrawText(t, t.Layout.ScreenRect, t.FontSize * scale, WithAlpha(t.Color, w.EffectiveAlpha));
                    break;
                case RImage img:
                    DrawImage(img);
                    break;
                case Button b:
                    // EffectiveAlpha is rescaled by the ratio of state alpha to base alpha:
                    // effective 0.4, base 0.8 and state 0.4 give 0.2. The 1e-4 floor keeps a fully
                    // transparent base colour from dividing by zero.
                    Fill(b.Layout.ScreenRect, WithAlpha(b.StateColor, w.EffectiveAlpha * b.StateColor.W / MathF.Max(1e-4f, b.Color.W)), 0.2f);
                    break;
                case Toggle tg:
                    DrawToggle(tg);
                    break;
                case Slider s:
                    DrawSlider(s);
                    break;
            }
        }
        DrawFocus(runtime.UI.Focused);
    }

    private static readonly Vector4 FocusColor = new(1f, 1f, 1f, 1f);

    /// <summary>The keyboard and game-pad focus: a bright frame around the control, over everything else.</summary>
    private static void DrawFocus(Selectable? focused)
    {
        if (focused is null || !focused.IsActiveAndEnabled || focused.Canvas is null || focused.EffectiveAlpha < 0.05f)
            return;
        float scale = focused.Canvas.Scale;
        float width = MathF.Max(2f, 3f * scale);
        // The negative inset grows the rectangle. At scale 1 the frame is 3 pixels wide and the
        // rectangle grows by 4 on each side; raylib draws the lines inward from that edge, leaving
        // a 1-pixel gap around the control.
        var r = Inset(focused.Layout.ScreenRect, -width - 1f);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), width, SceneRenderer.ToColor(WithAlpha(FocusColor, focused.EffectiveAlpha)));
    }

    private void DrawOutline(Text t, float scale)
    {
        var outline = t.GameObject.GetComponent<Outline>();
        if (outline is null || !outline.IsActiveAndEnabled)
            return;
        var d = outline.EffectDistance * scale;
        // Alpha follows the text's canvas groups as well as the outline's own colour.
        float groups = t.Color.W > 1e-4f ? t.EffectiveAlpha / t.Color.W : 0f;
        // Text alpha 0.5 with effective alpha 0.25 gives a group factor of 0.5, so an outline
        // alpha of 0.8 becomes 0.4. Text with almost no alpha gives factor 0, and DrawText then
        // skips the copies.
        var color = WithAlpha(outline.EffectColor, outline.EffectColor.W * groups);
        var r = t.Layout.ScreenRect;
        float size = t.FontSize * scale;
        // Four copies shifted to the diagonal corners make the outline. Only the rectangle moves,
        // so the copies keep the text's own size and alignment.
        DrawText(t, r with { X = r.X + d.X, Y = r.Y + d.Y }, size, color);
        DrawText(t, r with { X = r.X - d.X, Y = r.Y + d.Y }, size, color);
        DrawText(t, r with { X = r.X + d.X, Y = r.Y - d.Y }, size, color);
        DrawText(t, r with { X = r.X - d.X, Y = r.Y - d.Y }, size, color);
    }

    private void DrawImage(RImage img)
    {
        var color = WithAlpha(img.Color, img.EffectiveAlpha);
        if (img.Texture is not null && scene.TryGetTarget(img.Texture, out var rt))
        {
            var r = img.Layout.ScreenRect;
            // The negative height flips the picture vertically, because OpenGL stores a render
            // target bottom row first; without it the view would appear upside down.
            var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
            Raylib.DrawTexturePro(rt.Texture, src, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, SceneRenderer.ToColor(color));
            return;
        }
        var t = img.Transform;
        var scale = t.LocalScale;
        float turn = t.LocalEulerAngles.Z;
        // The exact comparison is enough: a transform left at scale 1 and turn 0 takes the plain
        // fill, and anything else goes through the pivot maths.
        if (scale.X != 1f || scale.Y != 1f || turn != 0f)
        {
            DrawTurned(img.FilledScreenRect, img.Layout.Pivot, scale, turn, color);
            return;
        }
        Fill(img.FilledScreenRect, color, 0f);
    }

    /// <summary>A plain image scaled and turned about its pivot (gauge needles, bars); the z angle turns it anticlockwise on screen.</summary>
    private static void DrawTurned(ERect r, Vector2 pivot, Vector3 scale, float turnDegrees, Vector4 color)
    {
        float w = r.Width * scale.X, h = r.Height * scale.Y;
        // NaN passes the size comparisons, so the sum is tested too: one NaN or infinite term
        // makes the whole sum non-finite and nothing is drawn.
        if (w <= 0f || h <= 0f || color.W <= 0f || !float.IsFinite(w + h + turnDegrees))
            return;
        // raylib puts the given origin at the rectangle's position, so the pivot stays still while
        // the image grows or turns. With X 100, width 40, pivot 0.5 and scale 2, the pivot is at
        // 120 and the unturned image spans 80 to 160.
        var at = new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
        Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w * pivot.X, h * pivot.Y), -turnDegrees, SceneRenderer.ToColor(color));
    }

    private static void DrawToggle(Toggle t)
    {
        var r = t.Layout.ScreenRect;
        float a = t.EffectiveAlpha;
        Fill(r, WithAlpha(t.StateColor, a * t.StateColor.W / MathF.Max(1e-4f, t.Color.W)), 0.2f);
        if (t.IsOn)
        {
            // The mark is inset by 22% of the shorter side: a 50 by 50 box gets 11 on each edge
            // and a mark of 28.
            float inset = MathF.Min(r.Width, r.Height) * 0.22f;
            Fill(new ERect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset), WithAlpha(t.CheckColor, a), 0.2f);
        }
    }

    private static void DrawSlider(Slider s)
    {
        var r = s.Layout.ScreenRect;
        float a = s.EffectiveAlpha;
        float track = MathF.Max(2f, r.Height * 0.4f);
        // The track takes 40% of the height, centred: a 20-pixel slider has an 8-pixel track
        // starting 6 below its top.
        var trackRect = new ERect(r.X, r.Y + (r.Height - track) * 0.5f, r.Width, track);
        Fill(trackRect, WithAlpha(s.StateColor, a * s.StateColor.W / MathF.Max(1e-4f, s.Color.W)), 1f);
        Fill(trackRect with { Width = r.Width * s.NormalizedValue }, WithAlpha(s.FillColor, a), 1f);
        if (s.ShowHandle)
        {
            float hw = MathF.Max(4f, r.Height * 0.8f);
            // The handle is centred on the value, so at either end half of it reaches past the
            // track. With height 20 it is 16 wide and at value 0 starts 8 left of the slider.
            var handle = new ERect(r.X + r.Width * s.NormalizedValue - hw * 0.5f, r.Y, hw, r.Height);
            Fill(handle, WithAlpha(s.HandleColor, a), 1f);
        }
    }

    /// <summary>
    /// Rectangles and font sizes are used exactly as the commands give them, with no canvas scale
    /// applied.
    /// </summary>
    public void DrawGui(Gui gui)
    {
        var cmds = gui.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            var style = c.Style;
            var text = style.TextColor * c.Content;
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    Fill(c.Rect, GuiBox * c.Background, 0.1f);
                    DrawText(c.Text, Inset(c.Rect, 4f), style.FontSize, style.Alignment, text, style.WordWrap);
                    break;
                case GuiCommandKind.Label:
                    DrawText(c.Text, c.Rect, style.FontSize, style.Alignment, text, style.WordWrap);
                    break;
                case GuiCommandKind.Button:
                    var bg = c.State switch { SelectionState.Pressed => GuiButtonDown, SelectionState.Highlighted => GuiButtonHover, _ => GuiButton };
                    Fill(c.Rect, bg * c.Background, 0.2f);
                    DrawText(c.Text, Inset(c.Rect, 4f), style.FontSize, style.Alignment, text, style.WordWrap);
                    break;
                case GuiCommandKind.Toggle:
                    // In a row 30 high the box is 18 square and starts 6 down. The label then
                    // begins 24 further right and loses the same 24 in width, so its right edge
                    // stays put.
                    float s = MathF.Min(c.Rect.Height, 18f);
                    var box = new ERect(c.Rect.X, c.Rect.Y + (c.Rect.Height - s) * 0.5f, s, s);
                    Fill(box, GuiButton * c.Background, 0.2f);
                    if (c.On)
                        Fill(Inset(box, s * 0.25f), text, 0.2f);
                    DrawText(c.Text, c.Rect with { X = c.Rect.X + s + 6f, Width = c.Rect.Width - s - 6f }, style.FontSize, style.Alignment, text, style.WordWrap);
                    break;
                case GuiCommandKind.SliderTrack:
                    Fill(new ERect(c.Rect.X, c.Rect.Y + c.Rect.Height * 0.35f, c.Rect.Width, c.Rect.Height * 0.3f), GuiBox * c.Background, 1f);
                    break;
                case GuiCommandKind.SliderThumb:
                    Fill(c.Rect, (c.State == SelectionState.Pressed ? GuiButtonDown : new Vector4(0.85f, 0.85f, 0.85f, 1f)) * c.Background, 0.3f);
                    break;
            }
        }
    }

    private static readonly Vector4 NoticeBox = new(0.45f, 0.08f, 0.06f, 0.9f);
    private static readonly Vector4 NoticeText = new(1f, 0.95f, 0.9f, 1f);

    /// <summary>A warning strip above the bottom edge, over everything else.</summary>
    public void DrawNotice(string title, string detail, int screenWidth, int screenHeight)
    {
        // The tighter screen side sets the scale: 1920 by 1080 gives 1.5, hence a strip 1380 wide
        // and 126 high with its top at 795. The 0.6 floor stops the text shrinking further in
        // small windows.
        float scale = MathF.Max(0.6f, MathF.Min(screenWidth / 1280f, screenHeight / 720f));
        float width = MathF.Min(screenWidth - 40f * scale, 920f * scale);
        var box = new ERect((screenWidth - width) * 0.5f, screenHeight - 190f * scale, width, 84f * scale);
        Fill(box, NoticeBox, 0.2f);
        DrawText(title.ToUpperInvariant(), box with { Y = box.Y + 8f * scale, Height = 36f * scale }, 30f * scale, TextAlignment.MiddleCenter, NoticeText, wrap: false);
        DrawText(detail, box with { Y = box.Y + 46f * scale, Height = 30f * scale }, 18f * scale, TextAlignment.MiddleCenter, NoticeText, wrap: false);
    }

    /// <summary>
    /// A negative distance grows the rectangle, as DrawFocus needs. Sizes stop at zero, which Fill
    /// then skips.
    /// </summary>
    private static ERect Inset(ERect r, float d) => new(r.X + d, r.Y + d, MathF.Max(0f, r.Width - 2 * d), MathF.Max(0f, r.Height - 2 * d));

    /// <summary>
    /// Replaces the alpha rather than multiplying it, so callers must pass the final value.
    /// </summary>
    private static Vector4 WithAlpha(Vector4 c, float alpha) => c with { W = Math.Clamp(alpha, 0f, 1f) };

    private static void Fill(ERect r, Vector4 color, float roundness)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.W <= 0f)
            return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // Shapes 4 pixels or less on a side are drawn square, such as a slider fill close to zero.
        if (roundness > 0f && r.Width > 4f && r.Height > 4f)
            Raylib.DrawRectangleRounded(rect, roundness, 6, SceneRenderer.ToColor(color));
        else
            Raylib.DrawRectangleRec(rect, SceneRenderer.ToColor(color));
    }

    /// <summary>A text widget: one line straight from its characters (no string made per change), else the wrapped string path.</summary>
    private void DrawText(Text t, ERect r, float size, Vector4 color)
    {
        var text = t.Chars;
        if (text.IsEmpty || color.W <= 0f || size < 1f)
            return;
        var font = fonts.For(size);
        float spacing = fonts.Spacing(size);
        if (text.IndexOf('\n') < 0)
        {
            var m = Measure(font, text, size, spacing);
            // A line that is too wide falls through to the string overload below, as does text
            // containing a line break, because only that path can split lines.
            if (m.X <= r.Width)
            {
                var pos = new Vector2(r.X + (r.Width - m.X) * t.Alignment.Horizontal(), r.Y + (r.Height - m.Y) * t.Alignment.Vertical());
                Draw(font, text, pos, size, spacing, SceneRenderer.ToColor(color));
                return;
            }
        }
        DrawText(t.Value, r, size, t.Alignment, color, wrap: true);
    }

    /// <summary>Text aligned in a rectangle; lines split at '\n', and wrapped at spaces when asked.</summary>
    private void DrawText(string? text, ERect r, float size, TextAlignment align, Vector4 color, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || color.W <= 0f || size < 1f)
            return;
        var font = fonts.For(size);
        float spacing = fonts.Spacing(size);
        var c = SceneRenderer.ToColor(color);
        // The "is var m" pattern matches whatever is measured; it only names the size for use
        // below. Text with a line break is never measured here, and unwrapped text is accepted at
        // any width.
        if (text.IndexOf('\n') < 0 && Raylib.MeasureTextEx(font, text, size, spacing) is var m && (!wrap || m.X <= r.Width))
        {
            // Alignment is a fraction of the spare room: 60 pixels of text in a width of 100 at
            // fraction 0.5 starts 20 in.
            var pos = new Vector2(r.X + (r.Width - m.X) * align.Horizontal(), r.Y + (r.Height - m.Y) * align.Vertical());
            Raylib.DrawTextEx(font, text, pos, size, spacing, c);
            return;
        }
        DrawLines(text, r, size, align, font, spacing, c, wrap);
    }

    private byte[] utf8 = new byte[256];

    /// <summary>The characters as a NUL-terminated UTF-8 string in a buffer kept between calls.</summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        // Room is reserved for the worst case plus the terminator. For 100 characters that is 304
        // bytes, so the 256-byte buffer is replaced by one of 512; doubling keeps reallocations
        // rare.
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < most)
            utf8 = new byte[Math.Max(most, 2 * utf8.Length)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        // Bytes of a longer earlier text may still follow, so the terminator marks where this one
        // ends. The next call overwrites the buffer, so the result must be used at once.
        utf8[n] = 0;
        return utf8;
    }

    private unsafe Vector2 Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        // Pinning keeps the garbage collector from moving the array while native code reads it.
        fixed (byte* p = Utf8(text))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    private unsafe void Draw(Font font, ReadOnlySpan<char> text, Vector2 pos, float size, float spacing, Color c)
    {
        fixed (byte* p = Utf8(text))
            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, c);
    }

    /// <summary>Line breaks of wrapped texts, kept while the text, width and size stay: wrapping makes strings.</summary>
    private readonly Dictionary<(string Text, float Width, float Size, bool Wrap), string[]> wrapped = new();
    /// <summary>
    /// At this count the whole cache is emptied, which bounds memory when texts keep changing;
    /// texts still on screen are wrapped again at their next draw.
    /// </summary>
    private const int MostWrapped = 256;
    private readonly List<string> lines = new();

    private void DrawLines(string text, ERect r, float size, TextAlignment align, Font font, float spacing, Color c, bool wrap)
    {
        // Font and spacing are left out because the FontSet derives both from the size. If either
        // came to depend on anything else, it would have to join the key or stale breaks would be
        // reused.
        var key = (text, r.Width, size, wrap);
        if (!wrapped.TryGetValue(key, out var broken))
        {
            if (wrapped.Count >= MostWrapped)
                wrapped.Clear();
            broken = Wrap(text, r.Width, size, font, spacing, wrap);
            wrapped[key] = broken;
        }
        float lineHeight = size * 1.15f;
        float total = lineHeight * broken.Length;
        // The block is aligned as a whole: three lines at size 20 are 23 apart and 69 tall, so at
        // fraction 0.5 in a height of 100 the first starts 15.5 down.
        float y = r.Y + (r.Height - total) * align.Vertical();
        foreach (var line in broken)
        {
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            Raylib.DrawTextEx(font, line, new Vector2(r.X + (r.Width - w) * align.Horizontal(), y), size, spacing, c);
            y += lineHeight;
        }
    }

    private string[] Wrap(string text, float width, float size, Font font, float spacing, bool wrap)
    {
        lines.Clear();
        foreach (var raw in text.Split('\n'))
        {
            // Lines that fit keep their spaces untouched, and an empty one is kept as a blank row.
            if (!wrap || Raylib.MeasureTextEx(font, raw, size, spacing).X <= width)
            {
                lines.Add(raw);
                continue;
            }
            var line = string.Empty;
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // Words are added until the next would overflow. The length test lets a first word
                // through at any width, so an overlong word gets its own line instead of being
                // split or leaving an empty line before it.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            // The loop stores a line only when a following word overflows it, so the last one is
            // added here.
            lines.Add(line);
        }
        // The copy matters because the scratch list is cleared on the next call while this array
        // stays in the cache.
        return [.. lines];
    }
}
