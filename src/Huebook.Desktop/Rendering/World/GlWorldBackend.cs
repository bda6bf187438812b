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
/// of one texture and sampling are one draw, so a material swap (a highlight) changes only state. Render textures are
/// multisampled render targets read back with GetData. The first window camera draws through a cached render target:
/// while neither the view nor anything drawn changes, the frame is that image, not the picture's triangles again (on
/// a software GL a large picture costs tens of milliseconds a frame; the copy costs one).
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
    SpriteBatch? blitter;
    RenderTarget2D? screenCache;
    PlatformCamera? cachedCamera;
    int cachedSignature;
    bool contentChanged;
    DynamicVertexBuffer? vertices;
    VertexPositionColorTexture[] cpu = new VertexPositionColorTexture[4096];
    System.Numerics.Vector3[] positions = new System.Numerics.Vector3[256];
    System.Numerics.Vector4[] colors = new System.Numerics.Vector4[256];
    System.Numerics.Vector2[] uvs = new System.Numerics.Vector2[256];
    int used;
    int frame;
    bool rebuildAll;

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

    public void Render(PlatformCamera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight)
    {
        frame++;
        UpdateSlots(renderers);
        if (!cameraStates.TryGetValue(camera, out var state))
        {
            state = new CameraState();
            cameraStates[camera] = state;
        }
        UpdateIndices(state, renderers);
        // Runs follow the order and each range's texture and sampling, which change only with a rewritten range.
        if (!state.runsValid || dirty.Count > 0) BuildRuns(state);
        runs = state.runs;

        var rt = camera.targetTexture;
        var cached = rt is null && camera.clearFlags == CameraClearFlags.SolidColor;
        if (rt is not null)
        {
            device.SetRenderTarget(Target(rt));
        }
        else if (cached)
        {
            var signature = Signature(camera, screenWidth, screenHeight);
            var reuse = !contentChanged && ReferenceEquals(cachedCamera, camera) && signature == cachedSignature
                && screenCache is { IsDisposed: false } && screenCache.Width == screenWidth && screenCache.Height == screenHeight;
            contentChanged = false;
            if (reuse)
            {
                LastDrawCalls = 0;
                Blit(screenWidth, screenHeight);
                CachedFrames++;
                ForgetDestroyed();
                return;
            }
            cachedCamera = camera;
            cachedSignature = signature;
            device.SetRenderTarget(ScreenCache(screenWidth, screenHeight));
        }
        else
        {
            device.SetRenderTarget(null);
            device.Viewport = new Viewport(0, 0, screenWidth, screenHeight);
        }
        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            var bg = camera.backgroundColor;
            device.Clear(new Xna.Color(bg.r * bg.a, bg.g * bg.a, bg.b * bg.a, bg.a));
        }
        LastDrawCalls = 0;
        if (state.indexCount > 0 && vertices is not null && state.indices is not null)
        {
            var half = camera.HalfExtents;
            effect.View = ToXna(camera.worldToCameraMatrix);
            // Depth only orders drawing, which the index order already did: every point goes to mid depth.
            effect.Projection = Xna.Matrix.CreateScale(1f / half.X, 1f / half.Y, 0f) * Xna.Matrix.CreateTranslation(0, 0, 0.5f);
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = noCull;
            device.SetVertexBuffer(vertices);
            device.Indices = state.indices;
            var view = camera.worldToCameraMatrix;
            foreach (var run in VisibleRuns(state, view, half))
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
        if (rt is not null)
        {
            device.SetRenderTarget(null);
            rt.LastBackend = this;
        }
        else if (cached)
        {
            Blit(screenWidth, screenHeight);
        }
        ForgetDestroyed();
    }

    readonly List<Run> visible = [];

    /// <summary>
    /// The camera's runs less the renderers wholly outside its view: a zoomed-in picture draws the regions it shows,
    /// not all of them. What stays keeps the index order, so the image is the same; a gap splits a run in two.
    /// </summary>
    List<Run> VisibleRuns(CameraState state, System.Numerics.Matrix4x4 view, System.Numerics.Vector2 half)
    {
        visible.Clear();
        var at = 0;
        var open = false;
        foreach (var r in state.order)
        {
            var slot = SlotOf(r);
            var count = slot.indexCount;
            if (count == 0) continue;
            if (!Sees(view, half, slot))
            {
                open = false;
                at += count;
                continue;
            }
            if (open && visible[^1] is var last && last.pipeline == slot.pipeline && ReferenceEquals(last.texture, slot.texture)
                && last.firstIndex + last.indexCount == at)
                visible[^1] = last with { indexCount = last.indexCount + count };
            else
                visible.Add(new Run(at, count, slot.pipeline, slot.texture));
            open = true;
            at += count;
        }
        return visible;
    }

    static bool Sees(System.Numerics.Matrix4x4 view, System.Numerics.Vector2 half, Slot slot)
    {
        if (slot.min.X > slot.max.X) return true; // never measured
        var lo = new System.Numerics.Vector2(float.MaxValue);
        var hi = new System.Numerics.Vector2(float.MinValue);
        for (var k = 0; k < 4; k++)
        {
            var corner = new System.Numerics.Vector3((k & 1) == 0 ? slot.min.X : slot.max.X, (k & 2) == 0 ? slot.min.Y : slot.max.Y, 0);
            var p = System.Numerics.Vector3.Transform(corner, view);
            lo = System.Numerics.Vector2.Min(lo, new System.Numerics.Vector2(p.X, p.Y));
            hi = System.Numerics.Vector2.Max(hi, new System.Numerics.Vector2(p.X, p.Y));
        }
        return hi.X >= -half.X && lo.X <= half.X && hi.Y >= -half.Y && lo.Y <= half.Y;
    }

    int Signature(PlatformCamera camera, int width, int height)
    {
        var h = new HashCode();
        h.Add(camera.worldToCameraMatrix);
        h.Add(camera.HalfExtents);
        h.Add(camera.backgroundColor);
        h.Add(width);
        h.Add(height);
        foreach (var run in runs)
        {
            h.Add(run.texture);
            h.Add(run.texture?.Version ?? 0);
        }
        return h.ToHashCode();
    }

    RenderTarget2D ScreenCache(int width, int height)
    {
        if (screenCache is { IsDisposed: false } c && c.Width == width && c.Height == height) return c;
        screenCache?.Dispose();
        screenCache = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None,
            ScreenSamples, RenderTargetUsage.PreserveContents);
        return screenCache;
    }

    void Blit(int width, int height)
    {
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, width, height);
        blitter ??= new SpriteBatch(device);
        blitter.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        blitter.Draw(screenCache, Xna.Vector2.Zero, Xna.Color.White);
        blitter.End();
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
        blitter?.Dispose();
        textures.Dispose();
        effect.Dispose();
        noCull.Dispose();
    }
}
