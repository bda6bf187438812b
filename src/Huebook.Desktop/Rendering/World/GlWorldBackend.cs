using Huebook.Platform.Graphics;
using Microsoft.Xna.Framework.Graphics;
using PlatformCamera = Huebook.Platform.Graphics.Camera;
using PlatformTexture = Huebook.Platform.Graphics.Texture2D;
using Xna = Microsoft.Xna.Framework;

namespace Huebook.Desktop.Rendering.World;

/// <summary>
/// Draws world cameras with BasicEffect. Every renderer's triangles live in one large dynamic vertex buffer in world
/// space, each renderer in its own range; a range is written again only when its mesh, material, sprite or placement
/// changed (the material colour is folded into the vertex colours, since BasicEffect has one diffuse colour per draw
/// and one draw per shape would cost more than the upload), and many changed ranges of one frame go up as one span.
/// Each camera keeps an index buffer in its draw order, rebuilt only when that order changes; consecutive renderers
/// of one texture and sampling are one draw, so a material swap (a highlight) changes only state. A frame whose
/// <see cref="DrawOrder"/> generation this camera has seen looks at no renderer: culling then walks flat arrays of
/// boxes. Render textures are multisampled render targets read back with GetData. The first window camera draws
/// through cached images (see <c>GlWorldBackend.WindowImages.cs</c>): on a software GL a large picture costs tens of
/// milliseconds a frame; a copy costs one.
/// </summary>
internal sealed partial class GlWorldBackend : IGraphicsBackend, IDisposable
{
    sealed class Slot(GlWorldBackend backend, Renderer owner)
    {
        public readonly GlWorldBackend backend = backend;
        public readonly Renderer owner = owner;
        public TexturePipeline pipeline;
        public PlatformTexture? texture;
        public int start, capacity, count, indexCount;
        public Mesh? mesh;
        public int meshVersion = -1;
        public Material? material;
        public int materialVersion = -1;
        public Sprite? sprite;
        public Huebook.Platform.Graphics.Color spriteColor;
        public System.Numerics.Matrix4x4 world;
        public int lastFrame;
        // World-space box of the written vertices, to leave out what a camera cannot see.
        public System.Numerics.Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        // Grows when the range moves or its triangles change, so each camera knows to rewrite its indices.
        public int layout;
    }

    sealed class CameraState : IDisposable
    {
        public IndexBuffer? indices;
        public int[] cpu = [];
        public int indexCount;
        public readonly List<Renderer> order = [];
        public readonly List<int> layouts = [];
        public readonly List<Run> runs = [];
        public bool runsValid;
        // The draw order last seen and the backend's changes then: the same generation again needs no look at each renderer.
        public DrawOrder? source;
        public long generation = -1;
        public int changes = -1;
        public int lastUsed;
        // Per renderer in draw order, flat for culling: index count, kind of draw (texture and sampling), world box.
        public int[] counts = [];
        public int[] kinds = [];
        public System.Numerics.Vector4[] boxes = [];
        public readonly List<(TexturePipeline pipeline, PlatformTexture? texture)> kindList = [];
        public System.Numerics.Vector4 all;

        public void Dispose() => indices?.Dispose();
    }

    readonly record struct Run(int firstIndex, int indexCount, TexturePipeline pipeline, PlatformTexture? texture);

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly WorldTextures textures;
    readonly RasterizerState noCull = new() { CullMode = CullMode.None };
    readonly List<Slot> slots = [];
    readonly Dictionary<PlatformCamera, CameraState> cameraStates = [];
    readonly List<Slot> dirty = [];
    List<Run> runs = [];
    bool contentChanged;
    DynamicVertexBuffer? vertices;
    VertexPositionColorTexture[] cpu = new VertexPositionColorTexture[4096];
    System.Numerics.Vector3[] positions = new System.Numerics.Vector3[256];
    System.Numerics.Vector4[] colors = new System.Numerics.Vector4[256];
    System.Numerics.Vector2[] uvs = new System.Numerics.Vector2[256];
    int used;
    int frame;
    bool rebuildAll;
    // Grows whenever a range is written or moves, so a camera knows another one changed what they share.
    int changes;

    public GlWorldBackend(GraphicsDevice device)
    {
        this.device = device;
        ScreenSamples = device.PresentationParameters.MultiSampleCount;
        textures = new WorldTextures(device);
        effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, World = Xna.Matrix.Identity };
    }

    /// <summary>
    /// Samples a pixel of the window camera's cached image (the back buffer's by default). A window whose own buffer
    /// is single-sampled still shows the picture's edges smooth this way, and pays for multisampling only when the
    /// picture is drawn again, not for every frame of the interface.
    /// </summary>
    public int ScreenSamples { get; set; }

    /// <summary>Draw calls of the last camera drawn.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices written to the GPU since the start, for tests of the partial uploads.</summary>
    public long VerticesUploaded { get; private set; }

    /// <summary>Indices written to the GPU since the start.</summary>
    public long IndicesUploaded { get; private set; }

    /// <summary>Window frames shown from the cached image since the start.</summary>
    public int CachedFrames { get; private set; }

    /// <summary>Camera draws since the start that found their draw order as they left it and looked at no renderer.</summary>
    public int UnchangedOrders { get; private set; }

    public void Render(PlatformCamera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight)
    {
        frame++;
        if (!cameraStates.TryGetValue(camera, out var state))
        {
            state = new CameraState();
            cameraStates[camera] = state;
        }
        state.lastUsed = frame;
        var order = renderers as DrawOrder;
        if (order is not null && ReferenceEquals(order, state.source) && order.Generation == state.generation && state.changes == changes && !rebuildAll)
        {
            // Nothing drawn changed since this camera's last frame: ranges, indices and runs all stand.
            dirty.Clear();
            UnchangedOrders++;
        }
        else
        {
            UpdateSlots(renderers);
            UpdateIndices(state, renderers);
            // Runs follow the order and each range's texture and sampling, which change only with a rewritten range.
            if (!state.runsValid || dirty.Count > 0) BuildRuns(state);
            state.source = order;
            state.generation = order?.Generation ?? -1;
            state.changes = changes;
        }
        runs = state.runs;

        var rt = camera.targetTexture;
        if (rt is not null)
        {
            device.SetRenderTarget(Target(rt));
            DrawWorld(state, camera, camera.HalfExtents, rt.width, rt.height);
            device.SetRenderTarget(null);
            rt.LastBackend = this;
        }
        else if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            RenderCached(state, camera, screenWidth, screenHeight);
        }
        else
        {
            device.SetRenderTarget(null);
            device.Viewport = new Viewport(0, 0, screenWidth, screenHeight);
            DrawWorld(state, camera, camera.HalfExtents, screenWidth, screenHeight);
        }
        ForgetDestroyed();
    }

    /// <summary>
    /// Clears the current target if the camera does and draws the camera's visible runs, seeing <paramref name="half"/>
    /// world units either side of its centre across <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    void DrawWorld(CameraState state, PlatformCamera camera, System.Numerics.Vector2 half, int width, int height)
    {
        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            var bg = camera.backgroundColor;
            device.Clear(new Xna.Color(bg.r * bg.a, bg.g * bg.a, bg.b * bg.a, bg.a));
        }
        LastDrawCalls = 0;
        if (state.indexCount == 0 || vertices is null || state.indices is null) return;
        var view = camera.worldToCameraMatrix;
        effect.View = ToXna(view);
        // Depth only orders drawing, which the index order already did: every point goes to mid depth.
        effect.Projection = Xna.Matrix.CreateScale(1f / half.X, 1f / half.Y, 0f) * Xna.Matrix.CreateTranslation(0, 0, 0.5f);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = noCull;
        device.SetVertexBuffer(vertices);
        device.Indices = state.indices;
        foreach (var run in VisibleRuns(state, view, half, width, height))
        {
            var textured = run.pipeline != TexturePipeline.Untextured && run.texture is not null;
            effect.TextureEnabled = textured;
            if (textured)
            {
                effect.Texture = textures.Get(run.texture!);
                device.SamplerStates[0] = run.pipeline == TexturePipeline.Repeated ? SamplerState.PointWrap : SamplerState.LinearClamp;
            }
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, run.firstIndex, run.indexCount / 3);
            LastDrawCalls++;
        }
    }

    readonly List<Run> visible = [];

    /// <summary>
    /// The camera's runs less the renderers wholly outside its view: a zoomed-in picture draws the regions it shows,
    /// not all of them. What stays keeps the index order, so the image is the same; a gap splits a run in two. The
    /// view is widened by a pixel, so rounding never leaves out a shape that touches it.
    /// </summary>
    List<Run> VisibleRuns(CameraState state, System.Numerics.Matrix4x4 view, System.Numerics.Vector2 half, int width, int height)
    {
        var reach = half + new System.Numerics.Vector2(2f * half.X / Math.Max(1, width), 2f * half.Y / Math.Max(1, height));
        if (Inside(view, reach, state.all)) return state.runs;
        visible.Clear();
        var at = 0;
        var open = false;
        var counts = state.counts;
        var kinds = state.kinds;
        var boxes = state.boxes;
        var n = state.order.Count;
        for (var i = 0; i < n; i++)
        {
            var count = counts[i];
            if (count == 0) continue;
            if (!Meets(view, reach, boxes[i]))
            {
                open = false;
                at += count;
                continue;
            }
            if (open && visible[^1] is var last && kinds[i] == kinds[i - 1] && last.firstIndex + last.indexCount == at)
                visible[^1] = last with { indexCount = last.indexCount + count };
            else
            {
                var (pipeline, texture) = state.kindList[kinds[i]];
                visible.Add(new Run(at, count, pipeline, texture));
            }
            open = true;
            at += count;
        }
        return visible;
    }

    // Boxes are (min x, min y, max x, max y) in the world's plane; the view is the camera's, out to ±reach.
    static (System.Numerics.Vector2 lo, System.Numerics.Vector2 hi) InView(System.Numerics.Matrix4x4 view, System.Numerics.Vector4 box)
    {
        // Only x and y of the view matter, and the corners lie in the plane z = 0: two columns of the matrix do.
        var ax = new System.Numerics.Vector2(view.M11, view.M12);
        var ay = new System.Numerics.Vector2(view.M21, view.M22);
        var origin = new System.Numerics.Vector2(view.M41, view.M42);
        var p0 = origin + ax * box.X + ay * box.Y;
        var dx = ax * (box.Z - box.X);
        var dy = ay * (box.W - box.Y);
        var lo = p0 + System.Numerics.Vector2.Min(dx, default) + System.Numerics.Vector2.Min(dy, default);
        var hi = p0 + System.Numerics.Vector2.Max(dx, default) + System.Numerics.Vector2.Max(dy, default);
        return (lo, hi);
    }

    static bool Meets(System.Numerics.Matrix4x4 view, System.Numerics.Vector2 reach, System.Numerics.Vector4 box)
    {
        var (lo, hi) = InView(view, box);
        return hi.X >= -reach.X && lo.X <= reach.X && hi.Y >= -reach.Y && lo.Y <= reach.Y;
    }

    static bool Inside(System.Numerics.Matrix4x4 view, System.Numerics.Vector2 reach, System.Numerics.Vector4 box)
    {
        if (box.X > box.Z) return true; // nothing measured: nothing to leave out either
        var (lo, hi) = InView(view, box);
        return lo.X >= -reach.X && hi.X <= reach.X && lo.Y >= -reach.Y && hi.Y <= reach.Y;
    }

    public bool ReadPixels(RenderTexture source, PlatformTexture destination, bool opaque)
    {
        if (source.NativeHandle is not RenderTarget2D target || target.IsDisposed) return false;
        var data = new Xna.Color[target.Width * target.Height];
        target.GetData(data);
        var rgba = new byte[data.Length * 4];
        for (var i = 0; i < data.Length; i++)
        {
            var c = data[i];
            // The target holds premultiplied colour.
            if (c.A is > 0 and < 255)
            {
                rgba[i * 4] = (byte)Math.Min(255, (c.R * 255 + c.A / 2) / c.A);
                rgba[i * 4 + 1] = (byte)Math.Min(255, (c.G * 255 + c.A / 2) / c.A);
                rgba[i * 4 + 2] = (byte)Math.Min(255, (c.B * 255 + c.A / 2) / c.A);
            }
            else
            {
                rgba[i * 4] = c.R;
                rgba[i * 4 + 1] = c.G;
                rgba[i * 4 + 2] = c.B;
            }
            rgba[i * 4 + 3] = opaque ? (byte)255 : c.A;
        }
        destination.SetPixels(target.Width, target.Height, rgba);
        return true;
    }

    RenderTarget2D Target(RenderTexture rt)
    {
        if (rt.NativeHandle is RenderTarget2D existing && !existing.IsDisposed) return existing;
        var made = new RenderTarget2D(device, rt.width, rt.height, false, SurfaceFormat.Color, DepthFormat.None,
            preferredMultiSampleCount: rt.antiAliasing > 1 ? rt.antiAliasing : 0, RenderTargetUsage.PreserveContents);
        rt.NativeHandle = made;
        return made;
    }

    static Xna.Matrix ToXna(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public void Dispose()
    {
        foreach (var s in cameraStates.Values) s.Dispose();
        cameraStates.Clear();
        vertices?.Dispose();
        screenCache?.Dispose();
        gestureImage?.Dispose();
        blitter?.Dispose();
        textures.Dispose();
        effect.Dispose();
        noCull.Dispose();
    }
}
