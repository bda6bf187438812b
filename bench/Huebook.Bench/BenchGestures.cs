using System.Numerics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Input;

namespace Huebook.Bench;

/// <summary>
/// The zooming and panning both frame benchmarks time, so their figures describe the same gestures: a quarter of the
/// frames zoom in with wheel notches towards a wandering pointer, half pan with a right-drag, the rest zoom out.
/// </summary>
public static class BenchGestures
{
    /// <summary>Puts the pointer at the centre and runs one untimed frame, so the first timed frame starts from rest.</summary>
    public static Vector2 Start(HeadlessHost host)
    {
        var centre = Centre(host);
        host.Engine.Input.Enqueue(new InputEvent.PointerMoved(centre));
        host.Frame();
        return centre;
    }

    /// <summary>
    /// Runs <paramref name="total"/> frames through <paramref name="timed"/>, which is given each frame's input to
    /// queue before it runs and times the frame.
    /// </summary>
    public static void Run(HeadlessHost host, int total, Action<Action> timed)
    {
        var width = host.Engine.Screen.width;
        var height = host.Engine.Screen.height;
        var centre = Centre(host);
        var zoomIn = total / 4;
        var pan = total / 2;
        var pointer = centre;
        for (var i = 0; i < zoomIn; i++)
        {
            // Wander a little so each notch zooms towards a slightly different spot.
            pointer = centre + new Vector2(MathF.Sin(i * 0.3f) * width * 0.2f, MathF.Cos(i * 0.2f) * height * 0.1f);
            var p = pointer;
            var notch = i % 2 == 0;
            timed(() =>
            {
                host.Engine.Input.Enqueue(new InputEvent.PointerMoved(p));
                if (notch) host.Engine.Input.Enqueue(new InputEvent.Scrolled(new Vector2(0, 1)));
            });
        }
        host.Engine.Input.Enqueue(new InputEvent.ButtonDown(1));
        for (var i = 0; i < pan; i++)
        {
            pointer += new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f)) * 6f;
            pointer = Vector2.Clamp(pointer, new Vector2(10, height * 0.3f), new Vector2(width - 10, height - 10));
            var p = pointer;
            timed(() => host.Engine.Input.Enqueue(new InputEvent.PointerMoved(p)));
        }
        host.Engine.Input.Enqueue(new InputEvent.ButtonUp(1));
        for (var i = 0; i < total - zoomIn - pan; i++)
        {
            var notch = i % 2 == 0;
            timed(() => { if (notch) host.Engine.Input.Enqueue(new InputEvent.Scrolled(new Vector2(0, -1))); });
        }
    }

    static Vector2 Centre(HeadlessHost host) => new(host.Engine.Screen.width / 2f, host.Engine.Screen.height * 0.55f);
}
