using System.Numerics;

namespace Huebook.Platform.Scenes;

/// <summary>
/// An object in a scene: a name, a place in a hierarchy, an active flag and components. Children are kept in
/// sibling order, which is also their draw order in the user interface.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> children = [];
    internal readonly List<Component> components = [];
    bool selfActive = true;

    /// <summary>Creates a root object in the active scene of the current engine.</summary>
    public SceneObject(string name) : this(name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/>, or a root object of the active scene.</summary>
    public SceneObject(string name, SceneObject? parent)
    {
        this.name = name;
        Engine = parent?.Engine ?? Engine.Current;
        if (parent is null)
        {
            scene = Engine.ActiveSceneInternal;
            scene.roots.Add(this);
        }
        else
        {
            this.parent = parent;
            scene = parent.scene;
            parent.children.Add(this);
        }
    }

    public string name { get; set; }
    public Engine Engine { get; }
    public Scene scene { get; internal set; }
    public SceneObject? parent { get; private set; }
    public HideFlags hideFlags { get; set; }
    public string tag { get; set; } = "";

    Vector3 position;
    Vector3 scale = Vector3.One;
    Quaternion rotation = Quaternion.Identity;
    // Renderers registered on this object: its moves change what is drawn (see GraphicsChanges).
    internal int renderers;

    public Vector3 localPosition
    {
        get => position;
        set
        {
            position = value;
            if (renderers > 0) Graphics.GraphicsChanges.Note();
        }
    }

    public Vector3 localScale
    {
        get => scale;
        set
        {
            scale = value;
            if (renderers > 0) Graphics.GraphicsChanges.Note();
        }
    }

    public Quaternion localRotation
    {
        get => rotation;
        set
        {
            rotation = value;
            if (renderers > 0) Graphics.GraphicsChanges.Note();
        }
    }

    public bool IsDestroyed { get; internal set; }
    internal bool pendingDestroy;

    public bool activeSelf => selfActive;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var o = this; o is not null; o = o.parent)
            {
                if (!o.selfActive) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<SceneObject> Children => children;
    public int childCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        selfActive = value;
        Engine.RefreshSubtree(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c, PhaseOverridesOf<T>.Value);
        return c;
    }

    /// <summary>
    /// Attaches <paramref name="component"/>, made by the caller and never attached, as <see cref="AddComponent{T}()"/>
    /// attaches the one it makes: code adding thousands at once saves making each through its type parameter.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.sceneObject is not null) throw new InvalidOperationException($"{component.GetType().Name} is attached already.");
        Attach(component, component.GetType() == typeof(T) ? PhaseOverridesOf<T>.Value : PhaseOverrides.Of(component.GetType()));
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component made and set up by its own type (see <see cref="Physics.MeshCollider.AddTo"/>).</summary>
    internal void Attach(Component c) => Attach(c, PhaseOverrides.Of(c.GetType()));

    internal void Attach(Component c, PhaseOverrides overrides)
    {
        if (IsDestroyed) throw new InvalidOperationException($"\"{name}\" has been destroyed.");
        c.sceneObject = this;
        components.Add(c);
        Engine.Register(c, overrides);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        return found;
    }

    /// <summary>The first T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.activeInHierarchy) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var child in o.children) Collect(child, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            o = o.children.FirstOrDefault(c => c.name == part && !c.IsDestroyed);
            if (o is null) return null;
        }
        return o;
    }

    /// <summary>Moves the object under a new parent (or to the root of its scene), at the end of the sibling list.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot become its own descendant.");
        }
        Detach();
        parent = newParent;
        Graphics.GraphicsChanges.Note();
        if (newParent is null)
        {
            scene.roots.Add(this);
        }
        else
        {
            newParent.children.Add(this);
            SetScene(this, newParent.scene);
        }
        Engine.RefreshSubtree(this);
    }

    internal void ClearChildren() => children.Clear();

    internal void Detach()
    {
        if (parent is not null) parent.children.Remove(this);
        else scene.roots.Remove(this);
    }

    internal void MoveToScene(Scene target)
    {
        if (parent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        scene.roots.Remove(this);
        SetScene(this, target);
        target.roots.Add(this);
    }

    static void SetScene(SceneObject o, Scene s)
    {
        o.scene = s;
        foreach (var c in o.children) SetScene(c, s);
    }

    List<SceneObject> Siblings => parent?.children ?? scene.roots;

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(SceneObject other)
    {
        for (var o = this; o is not null; o = o.parent)
        {
            if (ReferenceEquals(o, other)) return true;
        }
        return false;
    }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Engine.Destroy(obj);

    /// <summary>Keeps a root object across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.parent is not null) root = root.parent;
        root.Engine.MakePersistent(root);
    }

    public override string ToString() => name;
}
