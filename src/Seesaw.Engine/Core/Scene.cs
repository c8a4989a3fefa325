namespace Seesaw.Engine.Core;

/// <summary>One loaded scene: its name and its top-level objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    public Scene(string name) { Name = name; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;
}
