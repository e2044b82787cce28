using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Traffic;

/// <summary>
/// The city's traffic manager: the player's viewpoint, the templates and limits the spawner uses,
/// the live counts, and a small status read-out. Every city component reaches it through
/// <see cref="manager"/>.
/// </summary>
public sealed class AIContoller : Component
{
    public static AIContoller? manager;

    /// <summary>The developer's key that shows or hides the status read-out.</summary>
    public const Key StatusKey = Key.F4;

    public bool showStatus = true;
    public int maxVehicles = 8;
    public int maxHumans = 8;
    /// <summary>The two city cameras; the player's viewpoint is the player camera's object.</summary>
    public VehicleCamera? vehicleCamera;
    public PlayerCamera? playerCamera;
    public Template[] vehiclesTemplates = [];
    public Template[] humansTemplates = [];
    public int currentVehicles;
    public int currentHumans;
    /// <summary>Every enabled city driver (traffic, parked and the player's): what a census or a junction looks through.</summary>
    public readonly List<AIVehicle> vehicles = new();
    public SceneObject? player;
    /// <summary>The level-of-detail chooser beside this manager, while it is enabled.</summary>
    public TrafficDetail? detail;
    /// <summary>
    /// Pedestrians taken away far off, kept for the spawner's next ones: one of the look it drew if one
    /// waits, else any, since a stranger in another shirt 200 m off is as good. So the city builds no
    /// more walkers than it holds at once.
    /// </summary>
    public readonly ParkedObjects walkerPool = new();
    public int frameCount;
    public float dt;
    public float fps;
    public float updateRate = 10f;

    protected override void OnCreate()
    {
        if (playerCamera is not null)
            player = playerCamera.GameObject;
        manager = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(manager, this))
            manager = null;
    }

    protected override void Tick()
    {
        if (Runtime.Input.GetKeyDown(Key.R))
            Runtime.Scenes.LoadScene(Runtime.Scenes.CurrentIndex);
        // The status lines (counts and frame rate) come and go on F4, like the levels' frame counter.
        if (Runtime.Input.GetKeyDown(StatusKey))
            showStatus = !showStatus;
        if (!showStatus)
            return;
        frameCount++;
        dt += Time.UnscaledDeltaTime;
        float period = 1f / updateRate;
        if (dt > period)
        {
            fps = frameCount / dt;
            frameCount = 0;
            // A fresh window each time: carrying the rest over kept one long frame (the scene load)
            // in the figure for many seconds.
            dt = 0f;
        }
    }

    protected override void OnGui()
    {
        if (!showStatus)
            return;
        // The texts are rebuilt only when a figure changes, so the read-out allocates nothing per frame.
        if (shownVehicles != currentVehicles || shownHumans != currentHumans || shownFps != fps || vehiclesText.Length == 0)
        {
            shownVehicles = currentVehicles;
            shownHumans = currentHumans;
            shownFps = fps;
            vehiclesText = "Max Vehicles: " + currentVehicles.ToString(CultureInfo.InvariantCulture) + "/" + maxVehicles.ToString(CultureInfo.InvariantCulture);
            humansText = "Max Humans: " + currentHumans.ToString(CultureInfo.InvariantCulture) + "/" + maxHumans.ToString(CultureInfo.InvariantCulture);
            fpsText = "FPS: " + fps.ToString("F1", CultureInfo.InvariantCulture);
        }
        var gui = Runtime.Gui;
        gui.Label(new Rect(10f, 10f, 300f, 24f), vehiclesText, Black);
        gui.Label(new Rect(10f, 34f, 300f, 24f), humansText, Black);
        gui.Label(new Rect(10f, 58f, 300f, 24f), fpsText, Black);
    }

    /// <summary>The status texts as shown (tests read them).</summary>
    public string VehiclesText => vehiclesText;
    public string HumansText => humansText;
    public string FpsText => fpsText;

    private static readonly GuiStyle Black = new(16) { TextColor = new System.Numerics.Vector4(0f, 0f, 0f, 1f) };
    private int shownVehicles = -1, shownHumans = -1;
    private float shownFps = -1f;
    private string vehiclesText = string.Empty, humansText = string.Empty, fpsText = string.Empty;
}
