using Engine.Core;

namespace Engine.Scenes;

/// <summary>A scene of the build list: a name and the code that fills it.</summary>
public sealed record SceneDefinition(string Name, Action<Runtime> Build);

/// <summary>An asynchronous scene load: progress runs to 0.9, then waits for the activation gate.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => SceneIndex = index;

    public int SceneIndex { get; }
    /// <summary>0..0.9 while loading, 0.9 while held at the gate, 1 once the scene is active.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    internal float Elapsed;
}

/// <summary>
/// The scene list and loading. Loads by index or name; a load at once completes at the start of the
/// next frame, an asynchronous load after <see cref="AsyncLoadSeconds"/> of real time and the gate.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<SceneDefinition> scenes = new();
    private int pendingIndex = -1;
    private SceneLoadOperation? pendingAsync;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Real seconds an asynchronous load spends before reaching the gate; long enough for a loading bar to be seen.</summary>
    public float AsyncLoadSeconds { get; set; } = 0.6f;

    public int CurrentIndex { get; private set; } = -1;
    public string CurrentName => CurrentIndex >= 0 && CurrentIndex < scenes.Count ? scenes[CurrentIndex].Name : string.Empty;
    public int Count => scenes.Count;
    public IReadOnlyList<SceneDefinition> Scenes => scenes;

    /// <summary>Raised after a scene has been built, with its index.</summary>
    public event Action<int>? SceneLoaded;
    /// <summary>Raised just before the loaded scene's objects are destroyed, while they are still intact.</summary>
    public event Action? SceneUnloading;

    public void SetList(IEnumerable<SceneDefinition> list)
    {
        scenes.Clear();
        scenes.AddRange(list);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>Requests a load; the old scene is torn down and the new one built at the start of the next frame.</summary>
    public bool LoadScene(int index)
    {
        if (!Valid(index))
            return false;
        pendingIndex = index;
        return true;
    }

    public bool LoadScene(string name) => LoadScene(Resolve(name));

    public SceneLoadOperation? LoadSceneAsync(int index)
    {
        if (!Valid(index))
            return null;
        pendingAsync = new SceneLoadOperation(index);
        return pendingAsync;
    }

    public SceneLoadOperation? LoadSceneAsync(string name) => LoadSceneAsync(Resolve(name));

    /// <summary>Builds a scene right away (start-up, tests).</summary>
    public void LoadNow(int index)
    {
        if (Valid(index))
            Switch(index);
    }

    private int Resolve(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
            runtime.Log.Error($"Scene \"{name}\" is not in the scene list");
        return i;
    }

    private bool Valid(int index)
    {
        if (index >= 0 && index < scenes.Count)
            return true;
        runtime.Log.Error($"Scene index {index} is outside the scene list (0..{scenes.Count - 1})");
        return false;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (pendingIndex >= 0)
        {
            int i = pendingIndex;
            pendingIndex = -1;
            Switch(i);
        }
        var op = pendingAsync;
        if (op is null)
            return;
        op.Elapsed += unscaledDelta;
        float load = AsyncLoadSeconds <= 0f ? 1f : Math.Clamp(op.Elapsed / AsyncLoadSeconds, 0f, 1f);
        op.progress = 0.9f * load;
        if (load >= 1f && op.allowSceneActivation)
        {
            pendingAsync = null;
            Switch(op.SceneIndex);
            op.progress = 1f;
            op.isDone = true;
        }
    }

    private void Switch(int index)
    {
        SceneUnloading?.Invoke();
        runtime.Scene.UnloadAll();
        runtime.Nav.ClearAreas();
        CurrentIndex = index;
        try
        {
            scenes[index].Build(runtime);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Scene \"{scenes[index].Name}\" failed to build: {e}");
        }
        SceneLoaded?.Invoke(index);
    }
}
