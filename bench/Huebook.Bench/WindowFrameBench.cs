using System.Diagnostics;
using System.Numerics;
using Huebook.Colouring;
using Huebook.Desktop.Rendering.World;
using Huebook.Platform.Graphics;
using Huebook.Platform.Input;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Huebook.Bench;

/// <summary>
/// Frames while zooming and panning in the window's drawing path: the app on the headless host drawing its world
/// cameras through the window's GL backend on a device like the window's. Each frame is timed whole (the app's frame,
/// the GL calls, and a read-back of one pixel that waits for the GPU to finish), with the draws issued and the bytes
/// uploaded in it. The interface's draw list is not part of it.
/// </summary>
public static class WindowFrameBench
{
    public sealed record Result(string FileName, int Regions, Stats Frame, Stats Warm, double Draws, double UploadedBytes, double Renderers, int Frames, int UnchangedOrders, int GestureFrames, int GestureImages, Stats? Drawn);

    sealed class Metered(GlWorldBackend inner) : IGraphicsBackend
    {
        public long Draws, Renderers;

        public void Render(Camera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight)
        {
            inner.Render(camera, renderers, screenWidth, screenHeight);
            Draws += inner.LastDrawCalls;
            Renderers += renderers.Count;
        }

        public bool ReadPixels(RenderTexture source, Huebook.Platform.Graphics.Texture2D destination, bool opaque) => inner.ReadPixels(source, destination, opaque);

        public long UploadedBytes =>
            inner.VerticesUploaded * VertexPositionColorTexture.VertexDeclaration.VertexStride + inner.IndicesUploaded * sizeof(int);
    }

    /// <summary>The figures of each picture, or null with <paramref name="problem"/> when there is no display or device.</summary>
    public static List<Result>? Measure(IReadOnlyList<(string Path, int Regions)> pictures, int frames, out string? problem)
    {
        var results = new List<Result>();
        var ran = GlDevice.Run(device =>
        {
            foreach (var (path, regions) in pictures) results.Add(MeasureOne(device, path, regions, frames));
        }, out problem);
        return ran ? results : null;
    }

    static Result MeasureOne(GraphicsDevice device, string path, int regions, int total)
    {
        using var gl = new GlWorldBackend(device);
        var metered = new Metered(gl);
        using var app = BenchApp.Start(path, metered);
        app.OpenPicture(Path.GetFileName(path));
        var host = app.Host;
        host.RunFor(1.5);

        var times = new List<double>();
        long draws = 0, bytes = 0, renderers = 0;
        var unchanged = 0;
        var drawnTimes = new List<double>();
        int gestureFrames = 0, gestureImages = 0;
        var pixel = new Xna.Color[1];
        void Timed(Action input)
        {
            input();
            long d0 = metered.Draws, b0 = metered.UploadedBytes, r0 = metered.Renderers;
            var u0 = gl.UnchangedOrders;
            int g0 = gl.GestureFrames, i0 = gl.GestureImagesDrawn;
            var watch = Stopwatch.StartNew();
            host.Frame();
            device.GetBackBufferData(new Xna.Rectangle(0, 0, 1, 1), pixel, 0, 1);
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
            draws += metered.Draws - d0;
            bytes += metered.UploadedBytes - b0;
            renderers += metered.Renderers - r0;
            unchanged += gl.UnchangedOrders - u0;
            gestureFrames += gl.GestureFrames - g0;
            gestureImages += gl.GestureImagesDrawn - i0;
            // Frames that drew the picture's triangles (afresh at rest, or the gesture image), timed apart.
            if (metered.Draws > d0) drawnTimes.Add(times[^1]);
        }

        // The gestures once as timed, then again: the second pass runs code the JIT has compiled fully by then, as
        // every pan after a user's first few seconds does.
        var first = times;
        Gestures(recordInto: first);
        var second = new List<double>();
        var counted = (draws, bytes, renderers, unchanged, gestureFrames, gestureImages, drawnTimes.ToList());
        Gestures(recordInto: second);
        (draws, bytes, renderers, unchanged, gestureFrames, gestureImages, drawnTimes) = counted;

        void Gestures(List<double> recordInto)
        {
            times = recordInto;
            BenchGestures.Start(host);
            BenchGestures.Run(host, total, Timed);
        }

        var n = first.Count;
        return new Result(Path.GetFileName(path), regions, Stats.Of(first), Stats.Of(second), (double)draws / n, (double)bytes / n, (double)renderers / n, n, unchanged,
            gestureFrames, gestureImages, drawnTimes.Count > 0 ? Stats.Of(drawnTimes) : null);
    }
}
