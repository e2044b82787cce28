using Engine;
using Engine.Input;
using Engine.Prefs;
using Engine.Scenes;

namespace Bench;

/// <summary>What the level benches share: a headless runtime with the level loaded, and the live heap.</summary>
internal static class LevelRun
{
    /// <summary>
    /// A table of one row per driving level. Each row is made by a call of its own, so the last level's
    /// runtime is gone from the stack when the next one's heap is read.
    /// </summary>
    public static void Table(TextWriter output, string header, Func<SceneDefinition, string> row)
    {
        output.WriteLine(header);
        foreach (var level in Content.Levels.DrivingLevels.All)
            output.WriteLine(row(level));
    }

    /// <summary>A runtime with in-memory preferences and scripted keys, the level loaded.</summary>
    public static Runtime Load(SceneDefinition level, out ScriptedInputBackend device)
    {
        var rt = new Runtime();
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        device = new ScriptedInputBackend();
        rt.Input.Backend = device;
        rt.Scenes.SetList([level]);
        rt.Scenes.LoadNow(0);
        return rt;
    }

    /// <summary>The live managed heap after a full collection.</summary>
    public static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
