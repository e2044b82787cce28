/*
 * Steps a key script through uneven frames and records which keys each poll reports.
 */
using Engine.Input;

namespace Desktop.Tests;

public sealed class KeyScriptTests
{
    [Fact]
    public void A_tap_lasts_one_poll_and_a_hold_runs_from_start_to_end()
    {
        var script = new KeyScript(null, [new ScriptedKey(Key.M, 1f, null), new ScriptedKey(Key.W, 0.5f, 1f)]);
        var seen = new List<(bool M, bool W)>();
        // M at 1 s falls between 0.85 and 1.15, so only the poll at 1.15 sees it. W is held from
        // 0.5 to 1, so 0.55 and 0.85 see it.
        foreach (float dt in new[] { 0.25f, 0.3f, 0.3f, 0.3f, 0.1f, 0.5f })
        {
            script.Advance(dt);
            var state = new DeviceState();
            script.Poll(ref state);
            seen.Add((state.IsKeyDown(Key.M), state.IsKeyDown(Key.W)));
        }
        // Times 0.25, 0.55, 0.85, 1.15, 1.25, 1.75.
        Assert.Equal([(false, false), (false, true), (false, true), (true, false), (false, false), (false, false)], seen);
    }
}
