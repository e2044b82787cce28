using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Game.Ads;
using Game.Control;
using Game.Frontend;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// A showroom: one vehicle of a row shown at a time, the main camera gliding to a viewpoint in
/// front of it, stepping through the row and four level entries through the loading scene.
/// </summary>
public sealed class Viewer : Component
{
    /// <summary>Fraction of the remaining way the camera covers per second (about).</summary>
    public const float CameraGlideRate = 14f;
    public const int LoadingSceneIndex = 1;
    public static readonly int[] LevelScenes = [2, 3, 4, 5];

    public List<SceneObject> objects = new();
    public int activeObjectIdx;
    public SceneObject? activeObject;
    public List<Vector3> positions = new();
    public Quaternion originalRotation = Quaternion.Identity;
    public float cameraDistance = 15f;
    public float size;
    public Vector3 cameraOffset = new(0f, 1f, 0f);
    public SceneObject? levels;
    /// <summary>The camera that glides; the main camera when left empty.</summary>
    public Transform? mainCamera;
    /// <summary>The entry that goes on to the garage's last track or open-road pick: off until there is one.</summary>
    public Button? lastPickEntry;
    /// <summary>Index of <see cref="lastPickEntry"/> among the four entries.</summary>
    public const int LastPickEntryIndex = 2;

    private static bool HasGaragePick => LoadLevel.levelIndex != LoadLevel.Unset;

    protected override void OnStart()
    {
        mainCamera ??= Runtime.Scene.FindWithTag(Tags.MainCamera)?.Transform;
        if (lastPickEntry is not null)
            lastPickEntry.Interactable = HasGaragePick;
        positions.Clear();
        foreach (var o in objects)
            positions.Add(o.Transform.Position);
        if (objects.Count == 0)
        {
            Log.Error($"{this}: no vehicles in the row; the showroom shows nothing");
            return;
        }
        if (activeObjectIdx < 0 || activeObjectIdx >= objects.Count)
        {
            Log.Warning($"{this}: start vehicle {activeObjectIdx} is outside the row (0..{objects.Count - 1}); showing vehicle 0");
            activeObjectIdx = 0;
        }
        for (int i = 0; i < objects.Count; i++)
            if (i != activeObjectIdx)
                objects[i].SetActive(false);
        ShowVehicle(activeObjectIdx);
    }

    protected override void Tick()
    {
        if (mainCamera is null || activeObjectIdx < 0 || activeObjectIdx >= objects.Count)
            return;
        var target = objects[activeObjectIdx].Transform.Position - mainCamera.Forward * size + cameraOffset;
        mainCamera.Position = Mathx.Lerp(mainCamera.Position, target, CameraGlideRate * Time.FrameDeltaTime);
    }

    public void Next()
    {
        if (objects.Count == 0)
            return;
        activeObject?.SetActive(false);
        ShowVehicle(activeObjectIdx + 1 >= objects.Count ? 0 : activeObjectIdx + 1);
    }

    public void Previous()
    {
        if (objects.Count == 0)
            return;
        activeObject?.SetActive(false);
        ShowVehicle(activeObjectIdx - 1 < 0 ? objects.Count - 1 : activeObjectIdx - 1);
    }

    public void Play()
    {
        if (levels is not null)
            levels.SetActive(!levels.ActiveSelf);
    }

    public void disableObject(SceneObject? obj) => obj?.SetActive(false);

    public void Level1() => Enter(0);
    public void Level2() => Enter(1);
    public void Level3() => Enter(2);
    public void Level4() => Enter(3);

    private void Enter(int entry)
    {
        if (entry == LastPickEntryIndex && !HasGaragePick)
        {
            Log.Info($"{this}: no track or open-road pick in the garage yet; entry {entry + 1} waits for one");
            return;
        }
        ShowIntersitial.levelIndex = LevelScenes[entry];
        VehicleMenu.vehicleToSpawn = activeObjectIdx;
        // The level's spawner drives the saved vehicle, so the one picked here is the one driven.
        Runtime.Prefs.SetInt(PrefKeys.CurrentVehicle, activeObjectIdx);
        Runtime.Scenes.LoadSceneAsync(LoadingSceneIndex);
    }

    private void ShowVehicle(int index)
    {
        activeObjectIdx = index;
        var shown = objects[index];
        if (index < positions.Count)
            shown.Transform.Position = positions[index];
        if (!shown.ActiveSelf)
            shown.SetActive(true);
        // The one shown before goes back to how it stood, so a turned vehicle comes back as first shown.
        if (activeObject is not null)
            activeObject.Transform.Rotation = originalRotation;
        activeObject = shown;
        originalRotation = shown.Transform.Rotation;
        size = cameraDistance;
    }
}
