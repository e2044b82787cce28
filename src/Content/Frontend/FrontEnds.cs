using Engine.Scenes;

namespace Content.Frontend;

/// <summary>The front ends the host can start in, each a scene list: "menu" (the default) and "garage".</summary>
public static class FrontEnds
{
    public const string Menu = "menu";
    public const string Garage = "garage";

    /// <summary>Fresh scene lists by front-end name, for the host to pick from.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<SceneDefinition>> Lists() =>
        new Dictionary<string, IReadOnlyList<SceneDefinition>>(StringComparer.Ordinal)
        {
            [Menu] = MenuSceneList.Create(),
            [Garage] = GarageSceneList.Create(),
        };
}
