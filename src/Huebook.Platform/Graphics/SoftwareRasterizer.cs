/*
 * Paints a camera's renderers in list order into a grid of premultiplied samples, then averages
 * that grid into 8-bit RGBA that callers copy out. Render picks the target (the shared screen one,
 * or one kept in the render texture's NativeHandle), sizes and clears it, moves each renderer's
 * vertices to sample space and fills its triangles. CaptureScreen and ReadPixels only copy the
 * result of an earlier Render. The vertex and index arrays are scratch space reused by each draw,
 * so Render calls on one instance must not overlap.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Huebook.Platform.Graphics;

/// <summary>
/// Draws cameras into memory without a GPU: for headless thumbnails, share images and test captures. Each pixel is
/// supersampled on an n × n grid (a render texture's 1, 2, 4 or 8 samples give n = 1, 2, 2, 3; the screen uses
/// <see cref="screenSamplesPerAxis"/>), colours are blended premultiplied, triangles follow a top-left fill rule so
/// shared edges are covered once, and either winding is drawn. The result matches the GL backend within a small
/// tolerance.
/// </summary>
public sealed partial class SoftwareRasterizer : IGraphicsBackend
{
    /// <summary>
    /// Holds one drawing surface between frames: buffer has the samples, rgba the averaged pixels
    /// made from them by Resolve.
    /// </summary>
    sealed class Target
    {
        /// <summary>
        /// Width and height are in pixels and samples is per axis, so a 100 × 50 target with
        /// samples 2 uses 200 × 100 = 20,000 entries of buffer.
        /// </summary>
        public int width, height, samples;
        public Vector4[] buffer = [];
        public byte[] rgba = [];
        /// <summary>
        /// Goes false when the size or sampling changes and true once Resolve has filled rgba, so
        /// it guards both reading stale pixels and skipping the first clear.
        /// </summary>
        public bool drawn;
    }

#pragma warning disable CA1812 // made by ConditionalWeakTable.GetOrCreateValue
    sealed class TexelCache
#pragma warning restore CA1812
    {
        /// <summary>
        /// Starts below Texture2D.Version's initial 0, so a new entry is filled on first use.
        /// </summary>
        public int version = -1;
        public Vector4[] texels = [];
    }

    /// <summary>
    /// Keys are held weakly, so caching a texture's texels does not keep the texture alive.
    /// </summary>
    readonly ConditionalWeakTable<Texture2D, TexelCache> texelCache = [];
    readonly Target screen = new();
    Vector3[] positions = new Vector3[256];
    Vector4[] colors = new Vector4[256];
    Vector2[] uvs = new Vector2[256];
    int[] indices = new int[768];

    /// <summary>Supersampling of screen cameras, per axis (2 gives 4 samples a pixel).</summary>
    public int screenSamplesPerAxis { get; set; } = 2;

    /// <summary>Copies the last screen drawing into a new texture, or null when no screen camera has drawn.</summary>
    public Texture2D? CaptureScreen(bool opaque = true)
    {
        if (!screen.drawn) return null;
        var t = new Texture2D(screen.width, screen.height) { name = "screen" };
        CopyOut(screen, t, opaque);
        return t;
    }

    public void Render(Camera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight)
    {
        var rt = camera.targetTexture;
        Target target;
        if (rt is null)
        {
            target = screen;
            Prepare(target, screenWidth, screenHeight, Math.Clamp(screenSamplesPerAxis, 1, 4));
        }
        else
        {
            // The target stays attached to the render texture, which lets a camera that does not
            // clear draw over the previous frame. A handle of another type is replaced.
            if (rt.NativeHandle is not Target own)
            {
                own = new Target();
                rt.NativeHandle = own;
            }
            target = own;
            // Sample counts become a per-axis figure: 8 gives 3 × 3 = 9 samples a pixel, while 2
            // and 4 both give 2 × 2.
            Prepare(target, rt.width, rt.height, rt.antiAliasing switch { 1 => 1, 8 => 3, _ => 2 });
        }
        // The buffer may be longer than the current size needs, because Prepare only grows it, so
        // work is limited to the part in use.
        var buffer = target.buffer.AsSpan(0, target.width * target.height * target.samples * target.samples);
        // A target not yet drawn at this size is cleared whatever the camera asks, since its
        // buffer may hold samples laid out for another size.
        if (camera.clearFlags == CameraClearFlags.SolidColor || !target.drawn)
        {
            var bg = camera.backgroundColor;
            buffer.Fill(new Vector4(bg.r * bg.a, bg.g * bg.a, bg.b * bg.a, bg.a));
        }

        // World to sample space: x right, y down, one unit per sample.
        var sw = target.width * target.samples;
        var sh = target.height * target.samples;
        var half = camera.HalfExtents;
        // Scales the camera's extents to the sample grid, flips y, then moves the centre to the
        // middle. With half.X = 2 and sw = 800 the scale is 200, so x = -2 lands on -400 + 400 = 0
        // and x = 2 on 800.
        var toSamples = camera.worldToCameraMatrix
            * Matrix4x4.CreateScale(sw / (2f * half.X), -sh / (2f * half.Y), 1f)
            * Matrix4x4.CreateTranslation(sw / 2f, sh / 2f, 0f);
        var viewMin = new Vector2(0, 0);
        var viewMax = new Vector2(sw, sh);

        // There is no depth test: later renderers cover earlier ones, so the list must already be
        // in back-to-front order.
        foreach (var r in renderers)
        {
            var nv = RenderGeometry.VertexCount(r);
            var ni = RenderGeometry.IndexCount(r);
            if (nv == 0 || ni == 0) continue;
            Ensure(ref positions, nv);
            Ensure(ref colors, nv);
            Ensure(ref uvs, nv);
            Ensure(ref indices, ni);
            RenderGeometry.WriteVertices(r, positions, colors, uvs);
            RenderGeometry.WriteIndices(r, indices, 0);
            var pipeline = RenderGeometry.GetPipeline(r, out var texture);
            var texels = texture is null ? default : Texels(texture);
            var (tw, th) = texture is null ? (0, 0) : (texture.width, texture.height);

            var anyInside = false;
            for (var i = 0; i < nv; i++)
            {
                var p = Vector3.Transform(positions[i], toSamples);
                positions[i] = p;
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < nv; i++)
            {
                var p = new Vector2(positions[i].X, positions[i].Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            // Skips a renderer whose bounding box misses the grid. This only saves time, as
            // DrawTriangle clips each triangle itself.
            anyInside = max.X >= viewMin.X && max.Y >= viewMin.Y && min.X <= viewMax.X && min.Y <= viewMax.Y;
            if (!anyInside) continue;

            var draw = new DrawState(buffer, sw, sh, pipeline, texels, tw, th);
            for (var i = 0; i + 2 < ni; i += 3)
            {
                DrawTriangle(ref draw, indices[i], indices[i + 1], indices[i + 2]);
            }
        }
        Resolve(target);
        target.drawn = true;
    }

    public bool ReadPixels(RenderTexture source, Texture2D destination, bool opaque)
    {
        if (source.NativeHandle is not Target { drawn: true } target) return false;
        CopyOut(target, destination, opaque);
        return true;
    }

    static void CopyOut(Target target, Texture2D destination, bool opaque)
    {
        // Works on a copy, so forcing alpha to 255 leaves the target intact for a later non-opaque
        // read. Only alpha changes: half-clear red (255, 0, 0, 128) becomes full red, not red over
        // a background.
        var rgba = target.rgba.AsSpan(0, target.width * target.height * 4).ToArray();
        if (opaque)
        {
            for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        }
        destination.SetPixels(target.width, target.height, rgba);
    }

    static void Prepare(Target t, int width, int height, int samples)
    {
        var size = width * height * samples * samples;
        if (t.width != width || t.height != height || t.samples != samples)
        {
            t.width = width;
            t.height = height;
            t.samples = samples;
            // An array that is already big enough is kept along with its old samples; clearing
            // drawn below makes Render overwrite them.
            if (t.buffer.Length < size) t.buffer = new Vector4[size];
            t.rgba = new byte[width * height * 4];
            t.drawn = false;
        }
    }

    static void Ensure<T>(ref T[] array, int n)
    {
        // Growing drops the old contents, so call this only before refilling the array. At least
        // doubling keeps repeated growth rare.
        if (array.Length < n) array = new T[Math.Max(n, array.Length * 2)];
    }

    /// <summary>
    /// Converts pixels to premultiplied floats and reuses them until Version or the size changes,
    /// so direct pixel writes show only after Texture2D.Apply. Bytes (255, 0, 0, 128) become about
    /// (0.5, 0, 0, 0.5).
    /// </summary>
    Vector4[] Texels(Texture2D texture)
    {
        var cache = texelCache.GetOrCreateValue(texture);
        if (cache.version == texture.Version && cache.texels.Length == texture.width * texture.height) return cache.texels;
        var px = texture.Pixels;
        var n = texture.width * texture.height;
        if (cache.texels.Length != n) cache.texels = new Vector4[n];
        for (var i = 0; i < n; i++)
        {
            var a = px[i * 4 + 3] / 255f;
            cache.texels[i] = new Vector4(px[i * 4] / 255f * a, px[i * 4 + 1] / 255f * a, px[i * 4 + 2] / 255f * a, a);
        }
        cache.version = texture.Version;
        return cache.texels;
    }

    /// <summary>
    /// Bundles what stays constant across one renderer's triangles; it must be a ref struct to hold
    /// a span. Width and height count samples, tw and th texels.
    /// </summary>
    ref struct DrawState(Span<Vector4> buffer, int width, int height, TexturePipeline pipeline, Vector4[]? texels, int tw, int th)
    {
        public Span<Vector4> buffer = buffer;
        public readonly int width = width, height = height;
        public readonly TexturePipeline pipeline = pipeline;
        public readonly Vector4[]? texels = texels;
        public readonly int tw = tw, th = th;
    }

    void DrawTriangle(ref DrawState s, int i0, int i1, int i2)
    {
        var p0 = positions[i0];
        var p1 = positions[i1];
        var p2 = positions[i2];
        var area = Edge(p0.X, p0.Y, p1.X, p1.Y, p2.X, p2.Y);
        if (area == 0 || !float.IsFinite(area)) return;
        // Swapping two corners makes the area positive, so one inside test serves both windings.
        // The indices swap too, keeping colours and uvs with their corners.
        if (area < 0)
        {
            (p1, p2) = (p2, p1);
            (i1, i2) = (i2, i1);
            area = -area;
        }
        // Clipping the box to the grid keeps every buffer index below in range.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        var maxX = Math.Min(s.width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        var maxY = Math.Min(s.height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        if (minX > maxX || minY > maxY) return;

        var c0 = colors[i0];
        var c1 = colors[i1];
        var c2 = colors[i2];
        var t0 = uvs[i0];
        var t1 = uvs[i1];
        var t2 = uvs[i2];
        var inv = 1f / area;

        // Edge functions of the opposite edges: w0 for v1→v2, w1 for v2→v0, w2 for v0→v1, stepped per sample.
        float a0 = p1.Y - p2.Y, b0 = p2.X - p1.X;
        // Each a is the change in its edge function for one sample to the right, each b for one
        // sample down.
        float a1 = p2.Y - p0.Y, b1 = p0.X - p2.X;
        float a2 = p0.Y - p1.Y, b2 = p1.X - p0.X;
        // Top-left rule: samples exactly on a right or bottom edge belong to the neighbour.
        bool tl0 = TopLeft(a0, b0), tl1 = TopLeft(a1, b1), tl2 = TopLeft(a2, b2);
        // Coverage is tested at sample centres, hence the half.
        float sx = minX + 0.5f, sy = minY + 0.5f;
        var row0 = Edge(p1.X, p1.Y, p2.X, p2.Y, sx, sy);
        var row1 = Edge(p2.X, p2.Y, p0.X, p0.Y, sx, sy);
        var row2 = Edge(p0.X, p0.Y, p1.X, p1.Y, sx, sy);
        var textured = s.pipeline != TexturePipeline.Untextured && s.texels is not null;
        for (var y = minY; y <= maxY; y++)
        {
            float w0 = row0, w1 = row1, w2 = row2;
            var line = s.buffer.Slice(y * s.width, s.width);
            for (var x = minX; x <= maxX; x++)
            {
                // A sample exactly on an edge counts only if that edge's flag is set. The triangle
                // on the other side sees a and b negated, so just one of the two takes the sample.
                if ((w0 > 0 || (w0 == 0 && tl0)) && (w1 > 0 || (w1 == 0 && tl1)) && (w2 > 0 || (w2 == 0 && tl2)))
                {
                    // The three edge values add up to the area, so dividing by it gives corner
                    // weights that sum to 1.
                    float l0 = w0 * inv, l1 = w1 * inv, l2 = 1f - l0 - l1;
                    var src = c0 * l0 + c1 * l1 + c2 * l2;
                    if (textured)
                    {
                        var uv = t0 * l0 + t1 * l1 + t2 * l2;
                        src *= s.pipeline == TexturePipeline.Repeated ? SampleRepeated(ref s, uv) : SampleClamped(ref s, uv);
                    }
                    ref var dst = ref line[x];
                    // Needs a premultiplied source: (0.5, 0, 0, 0.5) over opaque white gives (1,
                    // 0.5, 0.5, 1).
                    dst = src + dst * (1f - src.W);
                }
                w0 += a0;
                w1 += a1;
                w2 += a2;
            }
            row0 += b0;
            row1 += b1;
            row2 += b2;
        }
    }

    // For counter-clockwise area on a y-down grid: a top edge runs level to the right, a left edge runs upwards.
    static bool TopLeft(float a, float b) => (a == 0 && b < 0) || a > 0;

    /// <summary>
    /// Cross product whose sign tells on which side of a→b the point lies, and whose size is twice
    /// the triangle's area: (0,0), (4,0), (0,4) gives 16.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Edge(float ax, float ay, float bx, float by, float px, float py) => (bx - ax) * (py - ay) - (by - ay) * (px - ax);

    static Vector4 SampleClamped(ref DrawState s, Vector2 uv)
    {
        // The half puts texel centres on whole numbers. With tw = 4, u = 0.5 gives 1.5, an even
        // mix of texels 1 and 2; u = 0 gives -0.5, where both neighbours clamp to texel 0.
        var x = uv.X * s.tw - 0.5f;
        var y = uv.Y * s.th - 0.5f;
        var fx0 = MathF.Floor(x);
        var fy0 = MathF.Floor(y);
        float fx = x - fx0, fy = y - fy0;
        int x0 = Math.Clamp((int)fx0, 0, s.tw - 1), x1 = Math.Clamp((int)fx0 + 1, 0, s.tw - 1);
        int y0 = Math.Clamp((int)fy0, 0, s.th - 1), y1 = Math.Clamp((int)fy0 + 1, 0, s.th - 1);
        var t = s.texels!;
        var top = Vector4.Lerp(t[y0 * s.tw + x0], t[y0 * s.tw + x1], fx);
        var bottom = Vector4.Lerp(t[y1 * s.tw + x0], t[y1 * s.tw + x1], fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    static Vector4 SampleRepeated(ref DrawState s, Vector2 uv)
    {
        var x = (int)MathF.Floor(uv.X * s.tw) % s.tw;
        var y = (int)MathF.Floor(uv.Y * s.th) % s.th;
        // C#'s remainder keeps the sign, so negative coordinates need a wrap: with tw = 8, u =
        // -0.25 gives -2, then 6.
        if (x < 0) x += s.tw;
        if (y < 0) y += s.th;
        return s.texels![y * s.tw + x];
    }

    /// <summary>
    /// Averages while colours are still premultiplied, so clear samples do not darken edges, then
    /// divides alpha out. With two of four samples opaque red, the mean is (0.5, 0, 0, 0.5), k is
    /// 510 and the pixel becomes (255, 0, 0, 128).
    /// </summary>
    static void Resolve(Target t)
    {
        var n = t.samples;
        var sw = t.width * n;
        var scale = 1f / (n * n);
        var buffer = t.buffer;
        var rgba = t.rgba;
        for (var y = 0; y < t.height; y++)
        {
            for (var x = 0; x < t.width; x++)
            {
                var sum = Vector4.Zero;
                for (var j = 0; j < n; j++)
                {
                    var row = (y * n + j) * sw + x * n;
                    for (var i = 0; i < n; i++) sum += buffer[row + i];
                }
                sum *= scale;
                var a = sum.W;
                var o = (y * t.width + x) * 4;
                // Leaves before the division by alpha below, which zero would break.
                if (a <= 0)
                {
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 0;
                    continue;
                }
                var k = 255f / a;
                rgba[o] = ToByte(sum.X * k);
                rgba[o + 1] = ToByte(sum.Y * k);
                rgba[o + 2] = ToByte(sum.Z * k);
                rgba[o + 3] = ToByte(a * 255f);
            }
        }
    }

    /// <summary>
    /// Adding a half before truncating rounds to nearest, and the clamp catches sums that drift
    /// outside the byte range.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
