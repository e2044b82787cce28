namespace Engine.Scenes;

/// <summary>
/// The scene lists of the front ends, filled once at start-up by the game's content before a host
/// builds its runtime. The desktop picks one by name ("menu" by default, "garage" on request) and
/// appends its demo scene when the list lacks one.
/// </summary>
public static class SceneLists
{
    public const string Menu = "menu";
    public const string Garage = "garage";

    private static readonly Dictionary<string, SceneDefinition[]> Lists = new(StringComparer.Ordinal);

    public static IEnumerable<string> FrontEnds => Lists.Keys;

    public static void Set(string frontEnd, IEnumerable<SceneDefinition> scenes) => Lists[frontEnd] = scenes.ToArray();

    /// <summary>The list of a front end, empty when the content registered none.</summary>
    public static IReadOnlyList<SceneDefinition> Get(string frontEnd)
        => Lists.TryGetValue(frontEnd, out var list) ? list : Array.Empty<SceneDefinition>();

    public static void Clear() => Lists.Clear();
}
