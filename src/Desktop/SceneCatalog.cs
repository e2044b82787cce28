using System.Globalization;
using Engine.Scenes;

namespace Desktop;

/// <summary>
/// The scene list a run uses: the chosen front end's list, then the demo scene,
/// the free-drive scene and the city (after the levels, so level i stays scene i + 1). The city,
/// wherever it stands in the list, is built at the size the options give.
/// </summary>
internal static class SceneCatalog
{
    public static List<SceneDefinition> For(IReadOnlyList<SceneDefinition> frontEnd, int demoShapes = Demo.DemoScene.DefaultShapeCount,
        Content.City.CityScene.Choice? city = null)
    {
        var list = new List<SceneDefinition>(frontEnd);
        city ??= new Content.City.CityScene.Choice();
        var sized = Content.City.CityScene.Sized(city);
        if (!city.IsDefault)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].Name == sized.Name)
                    list[i] = sized;
        }
        if (!list.Exists(static s => s.Name == Demo.DemoScene.Name))
            list.Add(Demo.DemoScene.Definition(demoShapes));
        if (!list.Exists(static s => s.Name == Content.Scenes.FreeDrive.Name))
            list.Add(Content.Scenes.FreeDrive.Definition);
        if (!list.Exists(static s => s.Name == Content.City.CityScene.Name))
            list.Add(sized);
        return list;
    }

    /// <summary>Index of a scene given by name or by index; an error text when there is none.</summary>
    public static bool TryResolve(IReadOnlyList<SceneDefinition> list, string? nameOrIndex, out int index, out string error)
    {
        error = string.Empty;
        index = 0;
        if (nameOrIndex is null)
            return true;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Name == nameOrIndex)
            {
                index = i;
                return true;
            }
        }
        // A name in another case ("city" for "City") is the same scene to whoever types it.
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].Name, nameOrIndex, StringComparison.OrdinalIgnoreCase))
            {
                index = i;
                return true;
            }
        }
        if (int.TryParse(nameOrIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out index))
        {
            if (index >= 0 && index < list.Count)
                return true;
            error = $"scene index {index} is outside the scene list (0..{list.Count - 1})";
            return false;
        }
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++)
            names.Add($"{i}: {list[i].Name}");
        error = $"no scene named \"{nameOrIndex}\"; the list has {string.Join(", ", names)}";
        return false;
    }
}
