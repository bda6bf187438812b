namespace Huebook.Platform.Scenes;

/// <summary>A named set of root objects. The persistent scene holds the objects that survive scene loads.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = [];

    internal Scene(string name, bool persistent)
    {
        this.name = name;
        IsPersistent = persistent;
    }

    public string name { get; }
    public bool IsPersistent { get; }
    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> GetRootGameObjects() => roots.ToArray();
}
