using Engine.Scenes;

namespace Content.Levels;

/// <summary>The driving levels by the scene names of the level catalogue.</summary>
public static class DrivingLevels
{
    public static readonly IReadOnlyList<SceneDefinition> All =
    [
        StuntPark.Definition,
        Pursuit.Definition,
        FreeRoam.Definition,
        CanyonRun.Definition,
    ];
}
