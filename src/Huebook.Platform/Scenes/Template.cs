namespace Huebook.Platform.Scenes;

/// <summary>A recipe for an object tree, registered under a resource path and instantiated on demand.</summary>
public sealed class Template
{
    readonly Func<SceneObject?, SceneObject> build;
    readonly Engine engine;

    internal Template(string path, Func<SceneObject?, SceneObject> build, Engine engine)
    {
        Path = path;
        name = path[(path.LastIndexOf('/') + 1)..];
        this.build = build;
        this.engine = engine;
    }

    public string Path { get; }

    /// <summary>The last segment of the path.</summary>
    public string name { get; }

    /// <summary>Builds a new copy under <paramref name="parent"/> (or as a root of the active scene); its components
    /// wake once the whole tree is built.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        SceneObject? result = null;
        engine.RunBatch(() => result = build(parent));
        return result!;
    }
}
