/*
 * Checks that key and pad bindings act on the input system, survive a restart and cope with a
 * damaged file. Start builds a runtime with a scripted device, with or without the player's
 * bindings installed, and OpenFile supplies the store behind them. The tests press controls on the
 * device, and Read steps the runtime before sampling the input. Runtimes and stores go into one
 * list, which Dispose unwinds before it deletes the folder.
 */
using Content.Controls;
using Content.Vehicles;
using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.Prefs;
using Game.Character;
using Game.Traffic;

namespace Game.Tests.Control;

/// <summary>The player's bindings through real runtimes and a real bindings file in a throw-away folder.</summary>
public sealed class PlayerBindingsTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly string dir = Directory.CreateTempSubdirectory("bindings-").FullName;
    /// <summary>
    /// Holds what Dispose must close, in order of creation. A test that closes an entry itself has
    /// to remove it from here first.
    /// </summary>
    private readonly List<IDisposable> open = new();

    private string FilePath => Path.Combine(dir, PlayerActions.FileName);

    public void Dispose()
    {
        // Runs backwards because OpenFile is evaluated as an argument of Start, so a store is
        // listed before the runtime that uses it and must outlive it.
        for (int i = open.Count - 1; i >= 0; i--)
            open[i].Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Passing install: false gives the reference set-up with only the game's own registrations.
    /// With install: true the player's bindings go in first, and a null store leaves them without a
    /// file.
    /// </summary>
    private (Runtime Runtime, ScriptedInputBackend Device) Start(bool install, PreferenceStore? store = null)
    {
        var rt = new Runtime();
        open.Add(rt);
        // General preferences stay in memory, so the only file on disk is the one opened through
        // OpenFile.
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        var device = new ScriptedInputBackend();
        rt.Input.Backend = device;
        if (install)
            PlayerActions.Install(rt.Input, store);
        // What the game registers by itself when its scenes run.
        DrivingControls.Register(rt.Input);
        foreach (var (name, binding) in new (string, ButtonBinding)[]
        {
            (DriveVehicle.GetInButton, new ButtonBinding { Keys = [Key.F, Key.E], PadButtons = [GamepadButton.West] }),
            (VehicleCamera.ChangeViewButton, new ButtonBinding { Keys = [Key.C] }),
            (MapKeys.MapButton, new ButtonBinding { Keys = [Key.M], PadButtons = [GamepadButton.Back] }),
            (CharacterMotor.WalkButton, new ButtonBinding { Keys = [Key.LeftShift] }),
        })
        {
            // A name already registered keeps its binding. Without this check the loop would add
            // the button a second time over the player's own version.
            if (!rt.Input.HasButton(name))
                rt.Input.AddButton(name, binding);
        }
        return (rt, device);
    }

    private PreferenceStore OpenFile(Log log)
    {
        var store = new PreferenceStore(FilePath, log);
        open.Add(store);
        return store;
    }

    /// <summary>
    /// Steps two frames so a change on the device reaches the input, then returns 1 or 0 for a
    /// button and the signed raw value for an axis. Time moves on by 0.04 s per call.
    /// </summary>
    private static float Read(Runtime rt, InputAction a)
    {
        rt.Frame(Frame);
        rt.Frame(Frame);
        return a.Slot == ActionSlot.Button ? (rt.Input.GetButton(a.Input) ? 1f : 0f) : rt.Input.GetAxisRaw(a.Input);
    }

    /// <summary>
    /// A pad button is pressed or released, while a stick or trigger direction is held at its sign
    /// and let go by setting the axis to 0. A control that is neither is ignored.
    /// </summary>
    private static void Hold(ScriptedInputBackend d, PadControl c, bool on)
    {
        if (PadControls.IsButton(c, out var b))
        {
            if (on) d.Press(b);
            else d.Release(b);
        }
        else if (PadControls.IsDirection(c, out var axis, out float sign))
        {
            d.HoldAxis(axis, on ? sign : 0f);
        }
    }

    /// <summary>
    /// Runs two runtimes side by side, feeds both the same control and compares the readings, so
    /// the expected values come from the game's registrations and not from a table here.
    /// </summary>
    [Fact]
    public void Every_default_key_and_pad_control_moves_its_input_as_the_games_own_set_up_does_and_none_clash()
    {
        var (game, gameDevice) = Start(install: false);
        var (player, playerDevice) = Start(install: true);
        var actions = player.Input.Actions;
        foreach (var a in PlayerActions.All)
        {
            foreach (var k in a.Keys)
            {
                gameDevice.Press(k);
                playerDevice.Press(k);
                float expected = Read(game, a), got = Read(player, a);
                gameDevice.Release(k);
                playerDevice.Release(k);
                // The readings are discarded; the frames they run let the input settle back before
                // the next key is pressed.
                Read(game, a);
                Read(player, a);
                // Needed besides the comparison below, since two inputs that both stay at 0 would
                // otherwise count as equal.
                Assert.True(expected != 0f, $"{a.Name}: {k} does nothing in the game's own set-up");
                Assert.True(MathF.Abs(expected - got) < 1e-5f, $"{a.Name}: {k} gives {got}, the game's own set-up {expected}");
            }
            foreach (var c in a.Pads)
            {
                Hold(gameDevice, c, true);
                Hold(playerDevice, c, true);
                float expected = Read(game, a), got = Read(player, a);
                Hold(gameDevice, c, false);
                Hold(playerDevice, c, false);
                Read(game, a);
                Read(player, a);
                Assert.True(expected != 0f, $"{a.Name}: {c} does nothing in the game's own set-up");
                Assert.True(MathF.Abs(expected - got) < 1e-5f, $"{a.Name}: {c} gives {got}, the game's own set-up {expected}");
            }
        }
        for (int i = 0; i < actions.Actions.Count; i++)
        {
            // KeyClash returns the index of the other action, or a negative number for none. The
            // message is built even when the check passes, so Math.Max keeps a -1 from being used
            // as an index.
            for (int s = 0; s < ActionBindings.KeySlots; s++)
                Assert.True(actions.KeyClash(i, s) < 0, $"{actions.Actions[i].Name} key {s + 1} clashes with {actions.Actions[Math.Max(0, actions.KeyClash(i, s))].Name}");
            for (int s = 0; s < ActionBindings.PadSlots; s++)
                Assert.True(actions.PadClash(i, s) < 0, $"{actions.Actions[i].Name} pad {s + 1} clashes");
        }
    }

    [Fact]
    public void A_rebinding_acts_at_once_is_saved_and_comes_back_in_the_next_run_and_reset_restores_the_defaults()
    {
        var log = new Log();
        var (rt, device) = Start(install: true, OpenFile(log));
        var actions = rt.Input.Actions;
        int accelerate = actions.IndexOf("accelerate");
        var a = actions.Actions[accelerate];
        // Only slot 0 changes from W to J. Slot 1 keeps Up, which is checked after the reload.
        actions.SetKey(accelerate, 0, Key.J);
        actions.SetPad(accelerate, 0, PadControl.South);
        device.Press(Key.J);
        Assert.Equal(1f, Read(rt, a), 3);
        device.Release(Key.J);
        device.Press(Key.W);
        Assert.Equal(0f, Read(rt, a));
        device.Release(Key.W);
        // Closed by hand so the second run can open the same path, and taken off the list so
        // Dispose does not close it again.
        open.Remove(actions.Store!);
        actions.Store!.Dispose();

        var (next, nextDevice) = Start(install: true, OpenFile(log));
        var reloaded = next.Input.Actions;
        // The index found in the first run is reused, which relies on the actions being listed in
        // the same order in both runs.
        Assert.Equal(Key.J, reloaded.GetKey(accelerate, 0));
        Assert.Equal(Key.Up, reloaded.GetKey(accelerate, 1));
        Assert.Equal(PadControl.South, reloaded.GetPad(accelerate, 0));
        nextDevice.Press(GamepadButton.South);
        Assert.Equal(1f, Read(next, a), 3);
        nextDevice.Release(GamepadButton.South);
        nextDevice.Press(Key.W);
        Assert.Equal(0f, Read(next, a));

        // A clash is reported in its group only: W on boost clashes with nothing now, J does.
        int boost = reloaded.IndexOf("boost");
        // J already sits in slot 0 of accelerate, so each of the two actions must now name the
        // other.
        reloaded.SetKey(boost, 1, Key.J);
        Assert.Equal(accelerate, reloaded.KeyClash(boost, 1));
        Assert.Equal(boost, reloaded.KeyClash(accelerate, 0));

        reloaded.ResetToDefaults();
        // W has been held down since the check before the reset, so restoring the defaults alone
        // must turn the reading from 0 to 1.
        Assert.Equal(1f, Read(next, a), 3);
        Assert.True(reloaded.KeyClash(boost, 1) < 0);
        // Both stores wrote to this log, so the loop covers saving in the first run and loading in
        // the second.
        for (int i = 0; i < log.Count; i++)
            Assert.True(log[i].Level < LogLevel.Warning, log[i].Message);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("bad value")]
    public void A_damaged_bindings_file_is_set_aside_or_its_bad_entry_skipped_and_the_defaults_drive(string damage)
    {
        var log = new Log();
        if (damage == "garbage")
        {
            // The first line is a well-formed entry, yet W must still accelerate below, so nothing
            // from the damaged file may be used.
            File.WriteAllText(FilePath, "accelerate.key1=J\n\0\0\0");
        }
        else
        {
            // Disposed at the end of this block, before Start opens the same path. The text is
            // valid for the store; only the key name Banana means nothing to the bindings.
            using var seed = new PreferenceStore(FilePath, new Log());
            seed.SetString("accelerate.key1", "Banana");
            seed.SetString("brake.key1", "K");
            Assert.True(seed.Save());
        }
        var (rt, device) = Start(install: true, OpenFile(log));
        var actions = rt.Input.Actions;
        var a = actions.Actions[actions.IndexOf("accelerate")];
        device.Press(Key.W);
        Assert.Equal(1f, Read(rt, a), 3);
        if (damage == "garbage")
        {
            Assert.True(File.Exists(FilePath + ".corrupt"));
            Assert.True(log.Contains("damaged", LogLevel.Error));
        }
        else
        {
            // This warning lands in the runtime's log, while file damage is reported in the
            // store's. The good entry for brake must still load beside the bad one.
            Assert.True(rt.Log.Contains("accelerate.key1", LogLevel.Warning));
            Assert.Equal(Key.K, actions.GetKey(actions.IndexOf("brake"), 0));
        }
        // The next change saves a sound file again.
        actions.SetKey(actions.IndexOf("boost"), 0, Key.G);
        // Copied while the live store is still open, so the change must already be on disk without
        // a call to Save, and the path is not opened twice.
        File.Copy(FilePath, FilePath + ".copy");
        using var reread = new PreferenceStore(FilePath + ".copy", new Log());
        Assert.Equal("G", reread.GetString("boost.key1"));
    }
}
