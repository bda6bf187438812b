namespace Huebook.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>Registers how to build a scene by name.</summary>
    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Registers a template under a resource path such as "Prefabs/UI/Screens/StartScreen".</summary>
    public void RegisterTemplate(string path, Func<SceneObject?, SceneObject> build) =>
        templates[path] = new Template(path, build, this);

    public Template? LoadTemplate(string path) => templates.GetValueOrDefault(path);

    /// <summary>Asks for a scene to replace the current one after this frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        sceneToLoad = name;
    }

    /// <summary>Replaces the current scene at once; for the host's first scene.</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        foreach (var root in active.roots.ToArray()) DestroyNow(root);
        active.isLoaded = false;
        active = new Scene(name, persistent: false);
        dirty = true;
        RunBatch(() => build(active));
        SceneLoaded?.Invoke(active, LoadSceneMode.Single);
    }

    internal void MakePersistent(SceneObject root)
    {
        if (ReferenceEquals(root.scene, persistent)) return;
        root.MoveToScene(persistent);
    }

    /// <summary>Runs <paramref name="build"/> with lifecycle calls held back, then delivers them in creation order,
    /// so that components see the fields their builder set before their Awake and OnEnable.</summary>
    public void RunBatch(Action build)
    {
        deferDepth++;
        try
        {
            build();
        }
        finally
        {
            deferDepth--;
            if (deferDepth == 0) FlushDeferred();
        }
    }

    void FlushDeferred()
    {
        while (deferred.Count > 0)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            foreach (var c in batch)
            {
                c.queuedDeferred = false;
                RefreshEnabled(c);
            }
        }
    }
}
