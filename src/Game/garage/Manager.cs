using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Frontend;

namespace Game.Garage;

/// <summary>
/// Runs the garage: a row of display vehicles shown one at a time, body and rim paint from two
/// palettes, doors, raised wheels, a game type and four level entries through the loading scene.
/// </summary>
public sealed partial class Manager : Component
{
    public const float SpotNarrowDegrees = 11f, SpotWideDegrees = 75f;
    public const float SpotWidenDegrees = 2f, SpotBrightenStep = 0.2f;

    public List<SceneObject> objects = new();
    public int activeObjectIdx;
    public SceneObject? activeObject;
    public List<Material?> car_materials = new();
    public List<Material?> car_rims_materials = new();
    public Light? lightSpot;
    public SceneObject? colorChassis, colorWheels;
    public Text? colorChassisText, colorWheelsText;
    public CanvasGroup? colorChassisCanvasGroup, colorRimsCanvasGroup;
    public SceneObject? hideUIObject;
    public SceneObject? colorsPane;
    public SceneObject? doorsControlImage;
    public SceneObject? upWeeelsImage;
    public SceneObject? levels;
    public Vector4 colorChanged;
    public bool isColorChanged;
    public Vector3 localCameraPosition;
    public int gameTypeChoosed = -1;
    /// <summary>The camera put back to <see cref="localCameraPosition"/>; the main camera when left empty.</summary>
    public Transform? mainCamera;

    protected override void OnStart()
    {
        CloseDoorC.open = false;
        levelsOpen = levels is not null && levels.ActiveSelf && (levels.GetComponent<CanvasGroup>()?.Alpha ?? 1f) > 0f;
        mainCamera ??= Runtime.Scene.FindWithTag(Tags.MainCamera)?.Transform;
        if (mainCamera is not null)
            localCameraPosition = mainCamera.LocalPosition;

        if (objects.Count == 0)
        {
            Log.Error($"{this}: no display vehicles; the garage shows nothing");
        }
        else
        {
            if (activeObjectIdx < 0 || activeObjectIdx >= objects.Count)
            {
                Log.Warning($"{this}: start vehicle {activeObjectIdx} is outside the row (0..{objects.Count - 1}); showing vehicle 0");
                activeObjectIdx = 0;
            }
            activeObject = objects[activeObjectIdx];
            activeObject.SetActive(true);
        }
        colorsPane?.SetActive(activeObject is not null && GaragePalette.CanColor(activeObject.Name));
        DoorButton(0)?.SetActive(true);

        // A value of another kind is damaged, not missing: it is logged below and kept.
        if (Prefs.KindOf(PrefKeys.GarageCar) is null or Engine.Prefs.PreferenceKind.Int
            && Prefs.GetInt(PrefKeys.GarageCar, PrefKeys.GarageCarMissing) == PrefKeys.GarageCarMissing)
            Prefs.SetInt(PrefKeys.GarageCar, PrefKeys.GarageCarFirstRun);
        RestoreBody();
        RestoreRim();

        colorRimsCanvasGroup = colorWheels?.GetComponent<CanvasGroup>();
        colorChassisCanvasGroup = colorChassis?.GetComponent<CanvasGroup>();
    }

    protected override void Tick()
    {
        if (activeObject is not null && !activeObject.ActiveSelf)
            activeObject.SetActive(true);
        SpotStep();
        EaseBody();
    }

    private Engine.Prefs.PreferenceStore Prefs => Runtime.Prefs;

    /// <summary>Show the next vehicle, wrapping past the last to the first.</summary>
    public void Next()
    {
        if (objects.Count == 0)
            return;
        activeObject?.SetActive(false);
        activeObjectIdx++;
        if (activeObjectIdx >= objects.Count)
            activeObjectIdx = 0;
        Show();
    }

    /// <summary>Show the previous vehicle; stepping back skips vehicle 1, and wraps below the first to the last.</summary>
    public void Previous()
    {
        if (objects.Count == 0)
            return;
        activeObject?.SetActive(false);
        activeObjectIdx--;
        if (activeObjectIdx == 1)
            activeObjectIdx = 0;
        if (activeObjectIdx < 0)
            activeObjectIdx = objects.Count - 1;
        Show();
    }

    private void Show()
    {
        // An index left outside the row by a shrunk list comes back to the first vehicle.
        if (activeObjectIdx < 0 || activeObjectIdx >= objects.Count)
            activeObjectIdx = 0;
        var shown = objects[activeObjectIdx];
        shown.SetActive(true);
        activeObject = shown;
        Prefs.SetInt(PrefKeys.CurrentVehicle, activeObjectIdx);

        string name = shown.Name;
        bool bigBody = name.Contains("Truck", StringComparison.Ordinal) || name.Contains("VAN", StringComparison.Ordinal);
        hideUIObject?.SetActive(!bigBody);
        if (!bigBody && mainCamera is not null)
            mainCamera.LocalPosition = localCameraPosition;

        if (!GaragePalette.CanColor(name))
        {
            colorsPane?.SetActive(false);
            doorsControlImage?.SetActive(false);
            upWeeelsImage?.SetActive(false);
        }
        else
        {
            RestoreBody();
            colorsPane?.SetActive(true);
            if (name.Contains("Truck", StringComparison.Ordinal))
            {
                DoorButton(0)?.SetActive(name.Contains("Model_Truck_X_new", StringComparison.Ordinal));
                DoorButton(1)?.SetActive(true);
                DoorButton(2)?.SetActive(true);
                doorsControlImage?.SetActive(true);
            }
            else
            {
                // The truck's cab and load doors are its own; a vehicle without doors shows no door button.
                doorsControlImage?.SetActive(true);
                DoorButton(0)?.SetActive(true);
                DoorButton(1)?.SetActive(false);
                DoorButton(2)?.SetActive(false);
                if (activeObjectIdx is 17 or 18 or 19 || shown.GetComponentInChildren<CloseDoorC>(includeInactive: true) is null)
                    doorsControlImage?.SetActive(false);
            }
            // A two-wheeler has no left and right wheels to raise, so its buttons would do nothing.
            upWeeelsImage?.SetActive(HasRaisableAxle(shown));
        }

        if (lightSpot is not null)
        {
            lightSpot.SpotAngle = SpotNarrowDegrees;
            lightSpot.Intensity = 1f;
        }
    }

    private SceneObject? DoorButton(int i)
    {
        var children = doorsControlImage?.Transform.Children;
        return children is not null && i < children.Count ? children[i].GameObject : null;
    }

    // Once a frame: the cone widens back out and the light comes back up after a change of vehicle.
    private void SpotStep()
    {
        if (lightSpot is null)
            return;
        if (lightSpot.SpotAngle < SpotWideDegrees)
            lightSpot.SpotAngle += SpotWidenDegrees;
        if (lightSpot.Intensity < 1f)
            lightSpot.Intensity += SpotBrightenStep;
    }
}
