using Huebook.Platform.Graphics;

namespace Huebook.Platform.UI.Drawing;

/// <summary>The user interface of one frame as drawing steps, in the order they are drawn (bottom first).</summary>
public sealed class DrawList
{
    readonly List<DrawCommand> commands = [];
    // The pixels of a texture can change under the same object; its version at the time of the list tells.
    readonly List<int> textureVersions = [];

    /// <summary>The window size in pixels the list was built for.</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public IReadOnlyList<DrawCommand> Commands => commands;

    public void Clear()
    {
        commands.Clear();
        textureVersions.Clear();
    }

    public void Add(in DrawCommand command)
    {
        commands.Add(command);
        textureVersions.Add(command.Texture?.Version ?? 0);
    }

    /// <summary>Whether <paramref name="other"/> draws exactly the same: same size, steps and texture contents.</summary>
    public bool SameAs(DrawList other)
    {
        if (Width != other.Width || Height != other.Height || commands.Count != other.commands.Count) return false;
        for (var i = 0; i < commands.Count; i++)
        {
            if (textureVersions[i] != other.textureVersions[i] || !commands[i].Equals(other.commands[i])) return false;
        }
        return true;
    }

    /// <summary>The text of every text command, in draw order; handy for checking what a screen shows.</summary>
    public IEnumerable<string> Texts => commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text ?? "");

    /// <summary>Builds the list of the current frame for every active canvas of <paramref name="engine"/>.</summary>
    public static DrawList Build(Scenes.Engine engine)
    {
        var list = new DrawList();
        DrawListBuilder.Build(engine, list);
        return list;
    }

    /// <summary>Refills this list with the current frame of <paramref name="engine"/>, reusing its storage.</summary>
    public void Rebuild(Scenes.Engine engine) => DrawListBuilder.Build(engine, this);

    internal static Rect Intersect(Rect a, Rect b)
    {
        var x0 = Math.Max(a.xMin, b.xMin);
        var y0 = Math.Max(a.yMin, b.yMin);
        var x1 = Math.Min(a.xMax, b.xMax);
        var y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
