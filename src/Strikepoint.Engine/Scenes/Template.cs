namespace Strikepoint.Engine.Scenes;

/// <summary>
/// A recipe for an object tree: content code describes the object once, the world spawns copies of it.
/// The builder receives the new root object (already named) and adds components and children to it;
/// no lifecycle call reaches the copy until the builder has finished and the copy is placed.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
