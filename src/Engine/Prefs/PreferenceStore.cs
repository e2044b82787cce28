using Engine.Logging;

namespace Engine.Prefs;

/// <summary>
/// The persistent key/value store: integer, float and text values by key. Reads and writes act on
/// memory at once; <see cref="Save"/> writes the file. Writes are batched: a Set marks the store
/// dirty and the runtime saves at the end of a frame once <see cref="AutoSaveDelaySeconds"/> has
/// passed since the last save, and again when it is disposed; <see cref="DeleteAll"/> saves at once.
/// See <see cref="PreferenceStore(string, Log)"/> for how the file is kept safe.
/// </summary>
public sealed partial class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, PreferenceValue> values;
    private readonly Log log;
    private float lastSaveTime = float.NegativeInfinity;

    /// <summary>A store with no file behind it (tests, tools); <see cref="Save"/> only clears the dirty flag.</summary>
    public static PreferenceStore InMemory(Log log) => new(log);

    /// <summary>
    /// The store at <see cref="PreferenceLocation.DefaultPath"/>; with no folder to keep it in, a store in
    /// memory that says so (a line, and <see cref="SaveProblem"/>) rather than a file in whatever folder
    /// the game was started from.
    /// </summary>
    public static PreferenceStore OpenDefault(Log log) => Open(PreferenceLocation.DefaultPath(), log);

    internal static PreferenceStore Open(string? path, Log log)
    {
        if (path is not null)
            return new PreferenceStore(path, log);
        var store = new PreferenceStore(log);
        store.StopSaving("there is no home or configuration folder to keep preferences in");
        log.Error($"Preferences: neither {PreferenceLocation.PathVariable}, XDG_CONFIG_HOME nor a home folder gives a place for them; they stay in memory and progress is not saved.");
        return store;
    }

    private PreferenceStore(Log log)
    {
        this.log = log;
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    /// <summary>Path of the file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    /// <summary>Least time between automatic saves, seconds of real time: a slider dragged for a while costs one write a second, not one a frame.</summary>
    public float AutoSaveDelaySeconds { get; set; } = 1f;

    public int Count => values.Count;

    public bool HasKey(string key) => values.ContainsKey(key ?? "");

    /// <summary>The kind stored under the key, or null when the key is missing.</summary>
    public PreferenceKind? KindOf(string key) => values.TryGetValue(key ?? "", out var v) ? v.Kind : null;

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key ?? "", out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key ?? "", out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key ?? "", out var v) && v.Kind == PreferenceKind.String ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new PreferenceValue(PreferenceKind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key ?? ""))
            IsDirty = true;
    }

    /// <summary>Erases every key and saves straight away, so the erase survives a crash.</summary>
    public void DeleteAll()
    {
        values.Clear();
        IsDirty = true;
        Save();
    }

    private void Set(string key, PreferenceValue value)
    {
        key ??= "";
        if (values.TryGetValue(key, out var old) && Same(old, value))
            return;
        values[key] = value;
        IsDirty = true;
    }

    private static bool Same(PreferenceValue a, PreferenceValue b)
        => a.Kind == b.Kind && a.Int == b.Int
           && BitConverter.SingleToUInt32Bits(a.Float) == BitConverter.SingleToUInt32Bits(b.Float)
           && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    /// <summary>Called by the runtime at the end of each frame and on dispose (<paramref name="force"/>).</summary>
    internal void AutoSave(float unscaledTime, bool force = false)
    {
        if (!IsDirty)
            return;
        if (!force && unscaledTime - lastSaveTime < AutoSaveDelaySeconds)
            return;
        lastSaveTime = unscaledTime;
        Save();
    }
}
