using Content.Catalogue;
using Engine.Scenes;

namespace Content.Frontend;

/// <summary>
/// The garage front end's scene list: 0 the garage, 1 the loading scene with the interstitial,
/// 2 and 3 the first two levels, 4 the loading step without an ad, then the other levels. The
/// garage's level entries name these indices.
/// </summary>
public static class GarageSceneList
{
    public const int Garage = 0;
    public const int Loading = 1;
    public const int FirstLevel = 2;
    public const int SecondLevel = 3;
    public const int LoadingWithoutAds = 4;
    public const int LaterLevels = 5;

    public static SceneDefinition[] Create()
    {
        var list = new List<SceneDefinition> { GarageStandIn.Definition, LoadingScenes.Definition };
        var levels = LevelCatalogue.Entries;
        for (int i = 0; i < levels.Count; i++)
        {
            if (i == 2)
                list.Add(LoadingScenes.WithoutAds);
            list.Add(Levels.DrivingLevels.For(levels[i]));
        }
        if (levels.Count <= 2)
            list.Add(LoadingScenes.WithoutAds);
        return list.ToArray();
    }

    public static void Register() => SceneLists.Set(SceneLists.Garage, Create());
}
