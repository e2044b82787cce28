namespace Engine.Core;

/// <summary>
/// A spawn template: a named builder that fills a fresh, still inactive root object with
/// children and components. Authored values live in the builder.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    internal Action<SceneObject> Build { get; } = build;

    public override string ToString() => Name;
}
