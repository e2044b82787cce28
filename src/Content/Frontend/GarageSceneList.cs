using Content.Catalogue;
using Content.Levels;
using Engine;
using Engine.Scenes;
using Game.Garage;
using Game.Interface;

namespace Content.Frontend;

/// <summary>
/// The garage front end's scene list, laid out at the indices the garage's and the showroom's
/// level entries name: 0 the garage, 1 the loading scene with the interstitial, 2 and 3 the first
/// two levels, 4 the loading step without an ad, 5 the showroom's fourth level, then the other
/// scenes, and 10 + game type and 14 + game type for the garage's third and fourth entries.
/// Scenes are found by name; a name this build lacks gets a slot that logs and goes back to the
/// garage, so an entry never strands the player.
/// </summary>
public static class GarageSceneList
{
    public const int Garage = 0;
    public const int Loading = 1;
    public const int FirstLevel = Manager.Level1Scene;
    public const int SecondLevel = Manager.Level2Scene;
    public const int LoadingWithoutAds = Manager.Level3Scene;
    public const int FourthShowroomLevel = 5;
    public const int Level3Scenes = Manager.Level3GameTypeBase;
    public const int Level4Scenes = Manager.Level4GameTypeBase;
    public const string CityName = City.CityScene.Name;

    /// <summary>Scene names by index; null marks a slot no entry reaches with a game type picked.</summary>
    public static readonly string?[] Layout =
    [
        GarageScene.Name,            // 0
        LoadingScenes.Name,          // 1
        "Stunt Park",                // 2: level entry 1
        "Pursuit",                   // 3: level entry 2
        LoadingScenes.WithoutAdsName,// 4: level entry 3, on to 10 + game type
        "Free Roam",                 // 5: the showroom's fourth entry
        "Canyon Run",                // 6
        ShowroomScene.Name,          // 7
        OrbitShowroomScene.Name,     // 8
        null,                        // 9: entry 3 before a game type is picked
        "Canyon Run",                // 10: entry 3, TRACK
        "Free Roam",                 // 11: entry 3, OPEN ROAD
        null,                        // 12
        null,                        // 13: entry 4 before a game type is picked
        CityName,                    // 14: entry 4, TRACK
        CityName,                    // 15: entry 4, OPEN ROAD
    ];

    /// <summary>Every scene this build has that the list can name.</summary>
    public static IEnumerable<SceneDefinition> Known()
    {
        yield return GarageScene.Definition;
        yield return LoadingScenes.Definition;
        yield return LoadingScenes.WithoutAds;
        yield return ShowroomScene.Definition;
        yield return OrbitShowroomScene.Definition;
        foreach (var level in LevelCatalogue.Entries)
            yield return LevelScenes.For(level);
        yield return City.CityScene.Definition;
    }

    public static SceneDefinition[] Create() => Create(Known());

    public static SceneDefinition[] Create(IEnumerable<SceneDefinition> known)
    {
        var byName = new Dictionary<string, SceneDefinition>(StringComparer.Ordinal);
        foreach (var d in known)
            byName.TryAdd(d.Name, d);
        var list = new SceneDefinition[Layout.Length];
        for (int i = 0; i < Layout.Length; i++)
        {
            string? name = Layout[i];
            list[i] = name is not null && byName.TryGetValue(name, out var d) ? d : Missing(i, name);
        }
        return list;
    }

    private static SceneDefinition Missing(int index, string? name)
    {
        string what = name is null ? $"slot {index} (no game type picked)" : $"\"{name}\" (slot {index})";
        return new SceneDefinition(name ?? "Unassigned " + index,
            rt => rt.Scene.CreateObject("Missing Scene").AddComponent<FallBackToFrontEnd>().missing = what);
    }

    /// <summary>Opens a scene of the running list by name; a missing one is logged and the player stays put.</summary>
    public static void Open(Runtime runtime, string name)
    {
        if (runtime.Scenes.IndexOf(name) < 0)
        {
            runtime.Log.Warning($"Scene \"{name}\" is not in the scene list; staying in {runtime.Scenes.CurrentName}");
            return;
        }
        runtime.Scenes.LoadSceneAsync(name);
    }
}
