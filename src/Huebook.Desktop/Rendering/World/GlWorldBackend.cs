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
internal sealed class GlWorldBackend : IGraphicsBackend, IDisposable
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
        textures = new WorldTextures(device);
        effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, World = Xna.Matrix.Identity };
    }

    /// <summary>Draw calls of the last camera drawn.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices written to the GPU since the start, for tests of the partial uploads.</summary>
    public long VerticesUploaded { get; private set; }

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
            foreach (var run in runs)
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
            device.PresentationParameters.MultiSampleCount, RenderTargetUsage.PreserveContents);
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

    // ---- vertex ranges ----

    void UpdateSlots(IReadOnlyList<Renderer> renderers)
    {
        dirty.Clear();
        foreach (var r in renderers)
        {
            var n = RenderGeometry.VertexCount(r);
            var slot = SlotOf(r);
            slot.lastFrame = frame;
            var world = r.localToWorldMatrix;
            var changed = slot.count != n || !world.Equals(slot.world);
            switch (r)
            {
                case MeshRenderer m:
                    var mesh = m.mesh;
                    var mat = m.sharedMaterial;
                    if (!ReferenceEquals(mesh, slot.mesh) || mesh!.Version != slot.meshVersion) slot.layout++;
                    changed |= !ReferenceEquals(mesh, slot.mesh) || mesh!.Version != slot.meshVersion
                        || !ReferenceEquals(mat, slot.material) || mat!.Version != slot.materialVersion;
                    slot.mesh = mesh;
                    slot.meshVersion = mesh?.Version ?? -1;
                    slot.material = mat;
                    slot.materialVersion = mat?.Version ?? -1;
                    break;
                case SpriteRenderer s:
                    changed |= !ReferenceEquals(s.sprite, slot.sprite) || !s.color.Equals(slot.spriteColor);
                    slot.sprite = s.sprite;
                    slot.spriteColor = s.color;
                    break;
            }
            var indexCount = RenderGeometry.IndexCount(r);
            if (indexCount != slot.indexCount) slot.layout++;
            slot.indexCount = indexCount;
            if (!changed && !rebuildAll) continue;
            slot.world = world;
            slot.pipeline = RenderGeometry.GetPipeline(r, out slot.texture);
            if (n > slot.capacity)
            {
                // A grown mesh moves to the end; the old range is left unused until the next compaction.
                if (used + n > cpu.Length) Compact(n);
                slot.start = used;
                slot.capacity = n;
                used += n;
                slot.layout++;
            }
            slot.count = n;
            Write(r, slot);
            dirty.Add(slot);
        }
        if (dirty.Count > 0) contentChanged = true;
        Upload();
        rebuildAll = false;
    }

    Slot SlotOf(Renderer r)
    {
        if (r.NativeHandle is Slot s && ReferenceEquals(s.backend, this)) return s;
        s = new Slot(this, r);
        r.NativeHandle = s;
        slots.Add(s);
        return s;
    }

    void Write(Renderer r, Slot slot)
    {
        var n = slot.count;
        if (positions.Length < n)
        {
            positions = new System.Numerics.Vector3[n];
            colors = new System.Numerics.Vector4[n];
            uvs = new System.Numerics.Vector2[n];
        }
        RenderGeometry.WriteVertices(r, positions, colors, uvs);
        var target = cpu.AsSpan(slot.start, n);
        for (var i = 0; i < n; i++)
        {
            var p = positions[i];
            var c = colors[i];
            target[i] = new VertexPositionColorTexture(new Xna.Vector3(p.X, p.Y, p.Z), new Xna.Color(c.X, c.Y, c.Z, c.W), new Xna.Vector2(uvs[i].X, uvs[i].Y));
        }
    }

    void Compact(int extra)
    {
        // Pack live ranges from the start; grow when still short. Everything goes up again afterwards.
        var live = 0;
        foreach (var s in slots) live += s.count;
        var capacity = cpu.Length;
        while (capacity < live + extra + 1024) capacity *= 2;
        var packed = new VertexPositionColorTexture[capacity];
        var at = 0;
        foreach (var s in slots)
        {
            Array.Copy(cpu, s.start, packed, at, s.count);
            s.start = at;
            s.capacity = s.count;
            at += s.count;
            s.layout++;
        }
        cpu = packed;
        used = at;
        vertices?.Dispose();
        vertices = null;
    }

    void Upload()
    {
        if (vertices is null || vertices.VertexCount < cpu.Length)
        {
            vertices?.Dispose();
            vertices = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, cpu.Length, BufferUsage.WriteOnly);
            if (used > 0) vertices.SetData(cpu, 0, used);
            VerticesUploaded += used;
            return;
        }
        if (dirty.Count == 0) return;
        var stride = VertexPositionColorTexture.VertexDeclaration.VertexStride;
        if (dirty.Count <= 16)
        {
            foreach (var s in dirty)
            {
                if (s.count == 0) continue;
                vertices.SetData(s.start * stride, cpu, s.start, s.count, stride, SetDataOptions.None);
                VerticesUploaded += s.count;
            }
            return;
        }
        // Many changes in one frame (a picture being built): one span from the first to the last.
        int lo = int.MaxValue, hi = 0;
        foreach (var s in dirty)
        {
            lo = Math.Min(lo, s.start);
            hi = Math.Max(hi, s.start + s.count);
        }
        if (hi > lo)
        {
            vertices.SetData(lo * stride, cpu, lo, hi - lo, stride, SetDataOptions.None);
            VerticesUploaded += hi - lo;
        }
    }

    void ForgetDestroyed()
    {
        // Renderers that are gone give their ranges back at the next compaction.
        if (frame % 120 != 0) return;
        slots.RemoveAll(s =>
        {
            if (!s.owner.IsDestroyed && frame - s.lastFrame <= 600) return false;
            if (ReferenceEquals(s.owner.NativeHandle, s)) s.owner.NativeHandle = null;
            return true;
        });
        foreach (var (cam, state) in cameraStates.ToArray())
        {
            if (!cam.IsDestroyed) continue;
            state.Dispose();
            cameraStates.Remove(cam);
        }
    }

    // ---- per-camera order ----

    void UpdateIndices(CameraState state, IReadOnlyList<Renderer> renderers)
    {
        var same = state.order.Count == renderers.Count;
        for (var i = 0; same && i < renderers.Count; i++)
        {
            same = ReferenceEquals(state.order[i], renderers[i]) && state.layouts[i] == SlotOf(renderers[i]).layout;
        }
        if (same && state.indices is not null) return;
        contentChanged = true;
        state.runsValid = false;

        state.order.Clear();
        state.layouts.Clear();
        var total = 0;
        foreach (var r in renderers) total += SlotOf(r).indexCount;
        if (state.cpu.Length < total) state.cpu = new int[Math.Max(total, state.cpu.Length * 2)];
        var at = 0;
        foreach (var r in renderers)
        {
            var s = SlotOf(r);
            RenderGeometry.WriteIndices(r, state.cpu.AsSpan(at, s.indexCount), s.start);
            at += s.indexCount;
            state.order.Add(r);
            state.layouts.Add(s.layout);
        }
        state.indexCount = total;
        if (state.indices is null || state.indices.IndexCount < total)
        {
            state.indices?.Dispose();
            state.indices = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(1024, state.cpu.Length), BufferUsage.WriteOnly);
        }
        if (total > 0) state.indices.SetData(state.cpu, 0, total);
    }

    void BuildRuns(CameraState state)
    {
        var runs = state.runs;
        runs.Clear();
        state.runsValid = true;
        var at = 0;
        foreach (var r in state.order)
        {
            var slot = SlotOf(r);
            var count = slot.indexCount;
            if (runs.Count > 0 && runs[^1] is var last && last.pipeline == slot.pipeline && ReferenceEquals(last.texture, slot.texture))
            {
                runs[^1] = last with { indexCount = last.indexCount + count };
            }
            else if (count > 0)
            {
                runs.Add(new Run(at, count, slot.pipeline, slot.texture));
            }
            at += count;
        }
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
