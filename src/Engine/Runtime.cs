using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;

namespace Engine;

/// <summary>
/// One running game: clock, log, objects, routines, scenes, input and physics. The host calls
/// <see cref="Frame"/> once per drawn frame; tests and benchmarks use the headless steppers.
/// </summary>
public sealed class Runtime : IDisposable
{
    public Runtime()
    {
        Clock = new Clock();
        Log = new Log();
        Scene = new Scene(this);
        Routines = new RoutineScheduler(Clock, Log);
        Scenes = new SceneManager(this);
        Input = new Input.InputState(Log);
        Physics = new Physics.PhysicsWorld(this);
        Graphics = new Rendering.Graphics();
        Audio = new Audio.AudioSystem();
        Debug = new Rendering.DebugDraw();
        UI = new UI.UISystem(this);
        Gui = new UI.Gui(UI, Graphics);
        Urls = new Platform.UrlGate(Log);
        Ads = new Ads.AdNetwork(this);
        Nav = new Navigation.NavSurface(Log);
    }

    public Clock Clock { get; }
    /// <summary>Pose changes of this runtime's transforms (their cache check).</summary>
    internal Core.PoseClock PoseClock { get; } = new();
    public Log Log { get; }
    public Scene Scene { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public Input.InputState Input { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Rendering.Graphics Graphics { get; }
    public Audio.AudioSystem Audio { get; }
    public Rendering.DebugDraw Debug { get; }
    public Rendering.Telemetry Telemetry { get; } = new();
    /// <summary>Canvases and widgets, and the pointer routing to them.</summary>
    public UI.UISystem UI { get; }
    /// <summary>The immediate-mode GUI that OnGui callbacks draw with.</summary>
    public UI.Gui Gui { get; }
    /// <summary>Web pages: only http and https addresses reach the host's opener.</summary>
    public Platform.UrlGate Urls { get; }

    /// <summary>The ad SDK stand-in: banners and interstitials serving house ads.</summary>
    public Ads.AdNetwork Ads { get; }

    /// <summary>Where pedestrians may walk, and what they step around; each scene registers its own areas.</summary>
    public Navigation.NavSurface Nav { get; }

    private Net.INetwork? network;
    private Net.HttpNetwork? ownNetwork;

    /// <summary>Reachability and GETs. By default the HTTP network, which sends nothing to hosts nobody configured.</summary>
    public Net.INetwork Network
    {
        get => network ??= ownNetwork = new Net.HttpNetwork();
        set => network = value;
    }

    /// <summary>The device region; by default the OS's.</summary>
    public Locale.ILocaleBridge Locale { get; set; } = new Locale.SystemLocale();

    private Prefs.PreferenceStore? prefs;
    private Prefs.PreferenceStore? ownPrefs;

    /// <summary>
    /// The preference store. Opened on first use at the default location (or the path in
    /// GAME_PREFS_PATH); hosts and tests set their own store before that. Saved at the end of a
    /// frame when dirty (at most once per <see cref="Prefs.PreferenceStore.AutoSaveDelaySeconds"/>)
    /// and when the runtime is disposed.
    /// </summary>
    public Prefs.PreferenceStore Prefs
    {
        get => prefs ??= ownPrefs = Engine.Prefs.PreferenceStore.OpenDefault(Log);
        set => prefs = value;
    }

    /// <summary>Most physics steps one frame may run before the rest of the owed time is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised after each physics step's simulation (hosts record poses for interpolation).</summary>
    public event Action? PhysicsStepped;

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame: due physics steps, frame ticks, routines, late ticks, end-of-frame destruction.</summary>
    public void Frame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f)
            realDeltaTime = 0f;
        Scenes.BeginFrame(realDeltaTime);

        float capped = MathF.Min(realDeltaTime, Clock.MaximumDeltaTime);
        float scaled = capped * Clock.TimeScale;
        Clock.UnscaledDeltaTime = realDeltaTime;
        Clock.UnscaledTime += realDeltaTime;
        Clock.FrameDeltaTime = scaled;
        Clock.FrameCount++;
        Clock.Accumulator += scaled;

        Input.BeginFrame(realDeltaTime);
        UI.Update();
        Ads.Update(realDeltaTime);
        Scene.FlushStarts();

        int steps = 0;
        Clock.RunningSlowly = false;
        // A small tolerance keeps a frame of exactly one step length from missing its step to rounding.
        while (Clock.Accumulator >= Clock.FixedDeltaTime - 1e-7)
        {
            if (steps == MaxStepsPerFrame)
            {
                Clock.Accumulator = 0;
                Clock.RunningSlowly = true;
                break;
            }
            Clock.Accumulator -= Clock.FixedDeltaTime;
            RunPhysicsStep();
            steps++;
        }

        Clock.Time += scaled;
        Scene.FlushStarts();
        Scene.DispatchTick();
        Routines.ResumeFrame();
        Scene.DispatchLateTick();
        Scene.EndFrame();
        prefs?.AutoSave(Clock.UnscaledTime);
    }

    /// <summary>The immediate-mode GUI pass; the host calls it after drawing the 3D view.</summary>
    public void GuiPass()
    {
        Gui.BeginPass();
        Scene.DispatchGui();
    }

    private void RunPhysicsStep()
    {
        Clock.InPhysicsStep = true;
        Clock.PhysicsStepCount++;
        Clock.FixedTime += Clock.FixedDeltaTime;
        Scene.FlushStarts();
        // Key axes ramp by the real time a step stands for, as they would per frame.
        float scale = Clock.TimeScale;
        Input.BeginPhysicsStep(scale > 0f ? Clock.FixedDeltaTime / scale : Clock.FixedDeltaTime);
        Routines.ResumeNextPhysicsStep();
        Scene.DispatchPhysicsStep();
        Physics.Simulate(Clock.FixedDeltaTime);
        Routines.ResumeEndOfPhysicsStep();
        Input.EndPhysicsStep();
        Clock.InPhysicsStep = false;
        PhysicsStepped?.Invoke();
    }

    /// <summary>Headless: runs frames of one physics step length each until <paramref name="steps"/> physics steps have run (or frames, while the time scale is 0).</summary>
    public void StepPhysics(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            float scale = Clock.TimeScale;
            float dt = scale > 0f ? Clock.FixedDeltaTime / scale : Clock.FixedDeltaTime;
            long before = Clock.PhysicsStepCount;
            Frame(dt);
            // Rounding can leave a step owed; run frames until it happens.
            int guard = 0;
            while (scale > 0f && Clock.PhysicsStepCount == before && guard++ < 4)
                Frame(dt * 0.01f);
        }
    }

    /// <summary>Headless: runs frames of one physics step length for <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds, float frameSeconds = Clock.DefaultFixedDeltaTime)
    {
        int frames = (int)MathF.Round(seconds / frameSeconds);
        for (int i = 0; i < frames; i++)
            Frame(frameSeconds);
    }

    public void Dispose()
    {
        Scene.UnloadAll();
        Physics.Dispose();
        ownNetwork?.Dispose();
        prefs?.AutoSave(Clock.UnscaledTime, force: true);
        ownPrefs?.Dispose();
    }
}
