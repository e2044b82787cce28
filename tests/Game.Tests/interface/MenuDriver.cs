using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Interface;

/// <summary>Scripted menu keys: the keyboard's, or the game pad's (d-pad, with the stick for some moves).</summary>
public sealed class MenuDriver
{
    private const float Frame = 1f / 60f;
    private readonly Runtime rt;
    public readonly ScriptedInputBackend Device;
    public readonly bool pad;

    public MenuDriver(Runtime runtime, bool pad, ScriptedInputBackend? device = null)
    {
        rt = runtime;
        this.pad = pad;
        Device = device ?? new ScriptedInputBackend();
        rt.Input.Backend = Device;
    }

    public Selectable? Focused => rt.UI.Focused;

    private static readonly Vector2[] Ways = [new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f)];

    public void Confirm() => Push(Key.Enter, GamepadButton.South);

    public void Back() => Push(Key.Escape, GamepadButton.East);

    public void Move(Vector2 screenDirection)
    {
        if (pad && screenDirection.Y != 0f)
        {
            // Up and down by the stick (pushed, then let go), left and right by the d-pad.
            Device.HoldAxis(GamepadAxis.LeftStickY, -screenDirection.Y);
            rt.Frame(Frame);
            Device.HoldAxis(GamepadAxis.LeftStickY, 0f);
            rt.Frame(Frame);
            return;
        }
        var (key, button) = screenDirection switch
        {
            { X: > 0f } => (Key.Right, GamepadButton.DPadRight),
            { X: < 0f } => (Key.Left, GamepadButton.DPadLeft),
            { Y: < 0f } => (Key.Up, GamepadButton.DPadUp),
            _ => (Key.Down, GamepadButton.DPadDown),
        };
        Push(key, button);
    }

    /// <summary>Walks the focus to the named control with the direction keys only, as a player would.</summary>
    public void Reach(string name)
    {
        var o = rt.Scene.Find(name) ?? throw new InvalidOperationException($"no active \"{name}\"");
        var target = o.GetComponent<Selectable>() ?? o.GetComponentInChildren<Selectable>()!;
        if (Focused is null)
            Move(new Vector2(0f, 1f));
        var path = new List<string>();
        // Straight at it where the layout allows; from a control visited before, the next best way.
        var tries = new Dictionary<Selectable, int>();
        for (int i = 0; i < 40 && Focused != target; i++)
        {
            Assert.NotNull(Focused);
            var at = Focused!;
            path.Add($"{at.Name}@{at.Layout.ScreenRect.Center}");
            var d = target.Layout.ScreenRect.Center - at.Layout.ScreenRect.Center;
            var ways = Ways.OrderByDescending(w => Vector2.Dot(w, d)).ToArray();
            int n = tries.GetValueOrDefault(at);
            tries[at] = n + 1;
            Move(ways[n % ways.Length]);
        }
        Assert.True(target == Focused, $"no way to {name}@{target.Layout.ScreenRect}: {string.Join(" > ", path.Take(8))}");
        Assert.Equal(SelectionState.Highlighted, target.State);
    }

    public void Press(string name)
    {
        Reach(name);
        Confirm();
    }

    private void Push(Key key, GamepadButton button)
    {
        if (pad)
            Device.Press(button);
        else
            Device.Press(key);
        rt.Frame(Frame);
        if (pad)
            Device.Release(button);
        else
            Device.Release(key);
        rt.Frame(Frame);
        rt.Frame(Frame);
    }
}

