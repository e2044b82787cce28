/*
 * Builds interface widgets as scene objects in the scene given to the constructor. Canvas makes a
 * root, and its scene object is then passed as parent to the other builders. Group creates and
 * places a node, and the image, text, button, toggle and slider builders call it before they add
 * their component to that node. They return the component, so callers reach the node through it,
 * while Group and Fill return the node itself. Nav works on a finished button and only attaches
 * hints for the menu keys.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Interface;

namespace Content.Shared;

/// <summary>Small helpers that build widgets in canvas reference pixels (origin top-left, y down).</summary>
internal sealed class Ui(Scene scene)
{
    /// <summary>
    /// Colours are red, green, blue and alpha from 0 to 1; the alpha of 0.78 leaves what lies
    /// behind a panel partly visible.
    /// </summary>
    public static readonly Vector4 PanelColor = new(0.06f, 0.07f, 0.09f, 0.78f);
    public static readonly Vector4 TextColor = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Vector4 DimText = new(0.7f, 0.72f, 0.76f, 1f);
    public static readonly Vector4 Accent = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>
    /// Anchors are fractions of the parent with y down, so (0.5, 1) is the middle of its bottom
    /// edge.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// Builder methods share their names with component types. Inside the angle brackets of
    /// AddComponent the compiler looks for types only, so Canvas there means the component.
    /// </summary>
    public Canvas Canvas(string name, int sortOrder)
    {
        var o = scene.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<RectLayout>();
        return c;
    }

    /// <summary>A layout-only node (a group of widgets that show and hide together).</summary>
    public SceneObject Group(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position = default, bool active = true)
    {
        var o = scene.CreateObject(name, parent.Transform, active);
        o.AddComponent<RectLayout>().Place(anchor, size, position);
        return o;
    }

    /// <summary>
    /// A node stretched over its parent, which therefore takes no anchor, size or position.
    /// </summary>
    public SceneObject Fill(string name, SceneObject parent, bool active = true)
    {
        var o = scene.CreateObject(name, parent.Transform, active);
        o.AddComponent<RectLayout>().Stretch();
        return o;
    }

    public Image Image(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, Vector4 color, bool active = true)
    {
        var o = Group(name, parent, anchor, size, position, active);
        var img = o.AddComponent<Image>();
        img.Color = color;
        // Images built here take no pointer hits, so a backdrop does not catch clicks meant for a
        // button.
        img.RaycastTarget = false;
        return img;
    }

    public Text Text(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string value,
        float fontSize = 24f, TextAlignment align = TextAlignment.MiddleCenter, Vector4? color = null)
    {
        var o = Group(name, parent, anchor, size, position);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = align;
        // A Vector4 colour cannot be a constant default argument, so null stands for TextColor.
        t.Color = color ?? TextColor;
        return t;
    }

    public Button Button(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string label,
        Action onClick, float fontSize = 24f)
    {
        var o = Group(name, parent, anchor, size, position);
        var b = o.AddComponent<Button>();
        b.OnClick += onClick;
        // An empty label creates no text child, which suits a button that gets its own content;
        // null would throw here.
        if (label.Length > 0)
            Label(o, label, fontSize);
        return b;
    }

    /// <summary>Marks a button for the menu keys: pressed by the back key, or focused first when its panel opens.</summary>
    public static Button Nav(Button b, bool back = false, bool first = false, int layer = 0)
    {
        // An existing hint is reused, so a button holds one at most. Each call overwrites all
        // three values: Nav(b, back: true) followed by Nav(b, first: true) leaves back false.
        var hint = b.GetComponent<MenuNavHint>() ?? b.AddComponent<MenuNavHint>();
        hint.back = back;
        hint.first = first;
        hint.layer = layer;
        return b;
    }

    /// <summary>A check box with its label to the right; the whole row is one click target.</summary>
    public Toggle Toggle(string name, SceneObject parent, Vector2 anchor, Vector2 position, string label, float width = 220f)
    {
        var row = Group(name, parent, anchor, new Vector2(width, 40f), position);
        var box = Group("Box", row, Left, new Vector2(40f, 40f));
        var t = box.AddComponent<Toggle>();
        // The 40 pixel box and a 12 pixel gap make the offset of 52; the default width of 220
        // leaves 168 for the label.
        Text("Label", row, Left, new Vector2(width - 52f, 40f), new Vector2(52f, 0f), label, 24f, TextAlignment.MiddleLeft);
        // The toggle sits on the box, a child of the row, so hiding the label as well means hiding
        // the row.
        return t;
    }

    public Slider Slider(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, float min, float max, bool interactable)
    {
        var o = Group(name, parent, anchor, size, position);
        var s = o.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.Interactable = interactable;
        s.ShowHandle = interactable;
        if (!interactable)
        {
            // A gauge: drawn as the normal track, not the greyed-out disabled look.
            s.DisabledColor = s.NormalColor;
            // A gauge only shows a value, so it lets the pointer through.
            s.RaycastTarget = false;
        }
        return s;
    }

    private void Label(SceneObject parent, string label, float fontSize)
    {
        var o = scene.CreateObject("Label", parent.Transform);
        o.AddComponent<RectLayout>().Stretch();
        var t = o.AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize;
        t.Alignment = TextAlignment.MiddleCenter;
        t.Color = TextColor;
    }
}
