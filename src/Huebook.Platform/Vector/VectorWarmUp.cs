using System.Globalization;
using System.Text;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Platform.Vector;

/// <summary>
/// Imports and triangulates a small picture of our own a few dozen times, the way a picture's opening does, so the
/// code that opening runs is compiled (and recompiled optimised) before the user opens one: the first picture of a
/// process then opens about as quickly as later ones. Meant for a background thread once start-up's own work is done
/// (the galleries showing): it shares nothing with the app and costs well under a second of one core.
/// </summary>
public static class VectorWarmUp
{
    /// <summary>Past the number of calls after which the runtime recompiles a method optimised.</summary>
    const int Rounds = 40;

    static readonly string Picture = BuildPicture();

    /// <summary>Runs the warm-up with the triangulation options pictures are opened with; stops early when cancelled.</summary>
    public static void Run(VectorUtils.TessellationOptions options, CancellationToken cancel = default)
    {
        try
        {
            for (var i = 0; i < Rounds && !cancel.IsCancellationRequested; i++)
            {
                var budget = new TessellationBudget { Cancellation = cancel };
                using var queue = new TessellationQueue(options, budget);
                var info = PictureLayout.Import(Picture, (shape, node, _) => queue.Add(shape, node.transform));
                queue.Finish();
                // The way shapes left to the end of an import go shares most of its code with the queue's.
                if (i % 4 == 0) VectorUtils.TessellateMany([info.scene], options, budget);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is SvgImportException or TessellationBudgetException)
        {
            // Our own picture; a failure here only means the first real opening compiles what it needs itself.
            Debug.LogWarning("Vector warm-up stopped: " + e.Message);
        }
    }

    /// <summary>
    /// A picture in the layout pictures use (a colour layer, then a line layer in one group) that reaches every path
    /// command, the basic shapes, styles by attribute, by style="" and by class, transforms, a fill with a hole and one
    /// that crosses itself, so both ways a fill is triangulated run.
    /// </summary>
    static string BuildPicture()
    {
        var text = new StringBuilder(4096);
        text.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\" width=\"512\" height=\"512\">");
        text.Append("<style>.a{fill:#3C8DBC}.b{stroke:#000000;stroke-width:1.5}</style><g id=\"colors\"><g>");
        for (var k = 0; k < 4; k++)
        {
            var x = 20 + k * 120;
            text.Append(CultureInfo.InvariantCulture, $"<path fill=\"#{0x204060 + k * 0x101010:X6}\" d=\"M{x} 20L{x + 80} 20L{x + 90} 60H{x + 80}V100L{x + 40} 110.5Z\"/>");
            text.Append(CultureInfo.InvariantCulture, $"<path class=\"a\" d=\"M{x} 140C{x + 20} 120 {x + 60} 120 {x + 80} 140S{x + 100} 200 {x + 60} 210Q{x + 30} 220 {x + 10} 200T{x} 140Z\"/>");
            text.Append(CultureInfo.InvariantCulture, $"<path style=\"fill:rgb(200,{40 + k * 30},90);fill-opacity:0.9\" d=\"m{x} 240a40 30 0 1 0 80 0a40 30 0 1 0 -80 0z\"/>");
        }
        text.Append("<path fill=\"#D04040\" fill-rule=\"evenodd\" d=\"M20 300H200V460H20Z M60 340V420H160V340Z\"/>");
        text.Append("<path fill=\"#40A040\" d=\"M260 300L460 460L460 300L260 460Z\"/>");
        text.Append("<rect x=\"20\" y=\"470\" width=\"120\" height=\"30\" rx=\"6\" fill=\"white\"/>");
        text.Append("<circle cx=\"200\" cy=\"485\" r=\"14\" fill=\"#FFCC00\"/><ellipse cx=\"260\" cy=\"485\" rx=\"20\" ry=\"10\" fill=\"#FF00FF\"/>");
        text.Append("<polygon points=\"300,470 340,470 320,500\" fill=\"#805030\" transform=\"rotate(10 320 485)\"/>");
        text.Append("</g></g><g id=\"lines\"><g transform=\"translate(0.5 0.5) scale(1)\">");
        for (var k = 0; k < 4; k++)
        {
            var x = 20 + k * 120;
            text.Append(CultureInfo.InvariantCulture, $"<path class=\"b\" fill=\"none\" stroke-linejoin=\"round\" stroke-linecap=\"round\" d=\"M{x} 20L{x + 80} 20L{x + 90} 60C{x + 95} 80 {x + 85} 95 {x + 80} 100\"/>");
            text.Append(CultureInfo.InvariantCulture, $"<polyline fill=\"none\" stroke=\"#000\" stroke-width=\"1\" points=\"{x},240 {x + 40},250 {x + 80},240\"/>");
        }
        text.Append("<line x1=\"20\" y1=\"465\" x2=\"490\" y2=\"465\" stroke=\"black\" stroke-width=\"2\"/>");
        text.Append("</g></g></svg>");
        return text.ToString();
    }
}
