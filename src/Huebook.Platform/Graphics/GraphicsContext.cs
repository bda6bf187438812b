using System.Numerics;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Graphics;

/// <summary>
/// The drawing state of one engine: its graphics backend and the cameras and renderers that are enabled and active.
/// The host sets <see cref="backend"/> and calls <see cref="RenderFrame"/> (or its two halves) in the engine's
/// render step, so world cameras draw before the interface.
/// </summary>
public sealed class GraphicsContext
{
    readonly List<Renderer> renderers = [];
    readonly List<Camera> cameras = [];
    readonly List<Camera> cameraOrder = [];
    readonly DrawOrder drawOrder = new();
    SortKey[] keys = [];
    // What the last full gathering saw, so that a frame in which nothing drawn changed returns it as it was.
    int registryChanges;
    int seenRegistry = -1;
    int seenChanges;
    Vector3 seenForward;
    readonly List<(SceneObject parent, Matrix4x4 world)> parents = [];
    readonly HashSet<SceneObject> parentSet = [];

    /// <summary>The context of <paramref name="engine"/>, made on first use.</summary>
    public static GraphicsContext Of(Engine engine) => engine.Services.Get<GraphicsContext>();

    /// <summary>
    /// Sets up drawing for a host that has no render step of its own to extend (a headless run): the backend, and the
    /// engine's render step drawing every camera before whatever the step did already (the interface's draw list).
    /// </summary>
    public static GraphicsContext Install(Engine engine, IGraphicsBackend backend)
    {
        var context = Of(engine);
        context.backend = backend;
        var before = engine.Render;
        engine.Render = before is null ? context.RenderFrame : () =>
        {
            context.RenderFrame();
            before();
        };
        return context;
    }

    /// <summary>Draws the cameras; none means nothing is drawn (a host without graphics).</summary>
    public IGraphicsBackend? backend { get; set; }

    /// <summary>Screen size used by screen cameras.</summary>
    public Func<(int width, int height)>? screenSize { get; set; }

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The camera tagged "MainCamera", else the first enabled screen camera, else none.</summary>
    public Camera? main
    {
        get
        {
            Camera? firstScreen = null;
            foreach (var c in cameras)
            {
                if (c.sceneObject.tag == "MainCamera") return c;
                if (c.targetTexture is null) firstScreen ??= c;
            }
            return firstScreen;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
        r.sceneObject.renderers++;
        registryChanges++;
    }

    internal void Remove(Renderer r)
    {
        var i = r.registryIndex;
        if (i < 0) return;
        // Swap-remove: destroying a picture of thousands of shapes stays linear; draw order comes from sorting anyway.
        var last = renderers[^1];
        renderers[i] = last;
        last.registryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.registryIndex = -1;
        r.sceneObject.renderers--;
        registryChanges++;
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    /// <summary>Draws every enabled camera with a render texture, lowest depth first.</summary>
    public void RenderTextureCameras() => RenderCameras(offscreen: true);

    /// <summary>Draws every enabled camera of the window, lowest depth first.</summary>
    public void RenderScreenCameras() => RenderCameras(offscreen: false);

    /// <summary>One frame: the window's cameras, then those with render textures.</summary>
    public void RenderFrame()
    {
        RenderScreenCameras();
        RenderTextureCameras();
    }

    void RenderCameras(bool offscreen)
    {
        if (backend is null) return;
        cameraOrder.Clear();
        foreach (var c in cameras)
        {
            if ((c.targetTexture is not null) == offscreen) cameraOrder.Add(c);
        }
        // Insertion sort: a handful of cameras, and stable for equal depth.
        for (var i = 1; i < cameraOrder.Count; i++)
        {
            var c = cameraOrder[i];
            var j = i - 1;
            for (; j >= 0 && cameraOrder[j].depth > c.depth; j--) cameraOrder[j + 1] = cameraOrder[j];
            cameraOrder[j + 1] = c;
        }
        foreach (var c in cameraOrder) RenderCamera(c);
    }

    internal void RenderCamera(Camera camera)
    {
        if (backend is null) return;
        var (w, h) = screenSize?.Invoke() ?? (camera.sceneObject.Engine.Screen.width, camera.sceneObject.Engine.Screen.height);
        if (camera.targetTexture is null && (w <= 0 || h <= 0)) return;
        try
        {
            backend.Render(camera, CollectDrawOrder(camera), w, h);
            if (camera.targetTexture is { } target) target.LastBackend = backend;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError($"Camera \"{camera.name}\" failed to draw: {e}");
        }
    }

    /// <summary>
    /// The renderers with something to draw, in draw order for <paramref name="camera"/> (see <see cref="Renderer"/>),
    /// as a <see cref="DrawOrder"/> whose generation stays the same while nothing drawn changed.
    /// </summary>
    public IReadOnlyList<Renderer> CollectDrawOrder(Camera camera)
    {
        var forward = camera.forward;
        if (Unchanged(forward)) return drawOrder;
        // Read first, so a change made while gathering is not taken as seen; kept only once the gathering is done.
        var changesAtStart = GraphicsChanges.Current;
        var registryAtStart = registryChanges;
        seenRegistry = -1;
        parents.Clear();
        parentSet.Clear();
        var origin = camera.position;
        if (keys.Length < renderers.Count) keys = new SortKey[Math.Max(renderers.Count, keys.Length * 2)];
        var n = 0;
        // Shapes of a picture share a parent: its world matrix is worked out once, not once per shape.
        SceneObject? lastParent = null;
        var parentWorld = Matrix4x4.Identity;
        foreach (var r in renderers)
        {
            if (!HasContent(r)) continue;
            var o = r.sceneObject;
            if (o.parent is not { } parent)
            {
                r.localToWorldMatrix = Transforms.LocalMatrix(o);
            }
            else
            {
                if (!ReferenceEquals(parent, lastParent))
                {
                    lastParent = parent;
                    parentWorld = parent.LocalToWorld();
                    if (parentSet.Add(parent)) parents.Add((parent, parentWorld));
                }
                // A shape only placed in its parent (the usual case) needs no matrix product: the parent's matrix
                // with the placement carried through it.
                if (o.localScale == Vector3.One && o.localRotation.IsIdentity)
                {
                    var world = parentWorld;
                    world.Translation = Vector3.Transform(o.localPosition, parentWorld);
                    r.localToWorldMatrix = world;
                }
                else
                {
                    r.localToWorldMatrix = Transforms.LocalMatrix(o) * parentWorld;
                }
            }
            var distance = Vector3.Dot(r.localToWorldMatrix.Translation - origin, forward);
            keys[n++] = new SortKey(r.sortingOrder, -distance, r.serial, r);
        }
        // A picture keeps its order from frame to frame (moving the camera shifts every distance alike), so the
        // registry is kept in the last order drawn and a pass that finds the keys in order saves the sort.
        var ordered = OrderedPrefix(keys, n);
        if (ordered < n)
        {
            SortAfter(ordered, n);
            KeepOrder(n);
        }
        var items = drawOrder.items;
        items.Clear();
        for (var i = 0; i < n; i++)
        {
            items.Add(keys[i].renderer);
            keys[i] = default;
        }
        parentSet.Clear();
        drawOrder.Generation++;
        seenChanges = changesAtStart;
        seenRegistry = registryAtStart;
        seenForward = forward;
        return drawOrder;
    }

    /// <summary>
    /// Whether the last order still holds: no renderer came or went, nothing drawn changed (see
    /// <see cref="GraphicsChanges"/>), the view looks the same way (moving the camera shifts every distance alike),
    /// and no object holding drawn shapes moved. Objects that draw report their own moves; their parents are looked
    /// at here, a few for a picture of thousands of shapes.
    /// </summary>
    bool Unchanged(Vector3 forward)
    {
        if (seenRegistry != registryChanges || seenChanges != GraphicsChanges.Current || forward != seenForward) return false;
        foreach (var (parent, world) in parents)
        {
            if (!parent.LocalToWorld().Equals(world)) return false;
        }
        return true;
    }

    readonly List<Renderer> idle = [];

    /// <summary>The registry in draw order, renderers with nothing to draw after the rest.</summary>
    void KeepOrder(int n)
    {
        idle.Clear();
        if (n < renderers.Count)
            foreach (var r in renderers)
                if (!HasContent(r)) idle.Add(r);
        for (var i = 0; i < n; i++) renderers[i] = keys[i].renderer;
        for (var i = 0; i < idle.Count; i++) renderers[n + i] = idle[i];
        idle.Clear();
        for (var i = 0; i < renderers.Count; i++) renderers[i].registryIndex = i;
    }

    /// <summary>How many keys from the start are in order.</summary>
    static int OrderedPrefix(SortKey[] keys, int n)
    {
        for (var i = 1; i < n; i++)
            if (keys[i - 1].CompareTo(keys[i]) > 0) return i;
        return n;
    }

    SortKey[] merged = [];

    /// <summary>
    /// Sorts the first <paramref name="n"/> keys, of which the first <paramref name="ordered"/> are in order already: a
    /// picture being built appends renderers to a registry kept in the last order drawn, so only the new ones are sorted
    /// and merged in. Keys never compare equal (the serial decides), so this is the order a whole sort gives.
    /// </summary>
    void SortAfter(int ordered, int n)
    {
        // New renderers usually come in order among themselves (made one after another at one depth).
        for (var i = ordered + 1; i < n; i++)
        {
            if (keys[i - 1].CompareTo(keys[i]) <= 0) continue;
            Array.Sort(keys, ordered, n - ordered);
            break;
        }
        if (ordered == 0 || keys[ordered - 1].CompareTo(keys[ordered]) <= 0) return;
        if (merged.Length < n) merged = new SortKey[keys.Length];
        int a = 0, b = ordered, o = 0;
        while (a < ordered && b < n) merged[o++] = keys[a].CompareTo(keys[b]) <= 0 ? keys[a++] : keys[b++];
        while (a < ordered) merged[o++] = keys[a++];
        while (b < n) merged[o++] = keys[b++];
        Array.Copy(merged, keys, n);
        Array.Clear(merged, 0, n);
    }

    static bool HasContent(Renderer r) => r switch
    {
        MeshRenderer m => m.sharedMaterial is not null && m.mesh is { triangles.Length: >= 3 },
        SpriteRenderer s => s.sprite is not null,
        _ => false,
    };

    readonly record struct SortKey(int order, float nearness, long serial, Renderer renderer) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            var c = order.CompareTo(other.order);
            if (c != 0) return c;
            c = nearness.CompareTo(other.nearness);
            return c != 0 ? c : serial.CompareTo(other.serial);
        }
    }
}
