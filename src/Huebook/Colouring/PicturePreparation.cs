using Huebook.Catalogue;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Storage;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Colouring;

/// <summary>
/// The part of opening a picture that is pure computation and file work, done on a worker so the frames go on: the
/// SVG text read from the data folder (or a downloaded one written there), imported, its line layer and colour
/// layer tessellated within one <see cref="TessellationBudget"/>, and a special picture's bitmap decoded. Nothing here
/// touches the engine; the build takes the result on the main thread.
/// </summary>
internal sealed class PicturePreparation
{
    /// <summary>Where the text comes from and what the picture is.</summary>
    public sealed record Request(string Name, string Path, string? DownloadedText, int ColourIndex, int LineIndex, bool Special);

    public VectorScene? scene;
    public Rect viewBox;
    /// <summary>The line layer's shapes and their triangles, in the same order.</summary>
    public List<Shape> lines = [];
    public List<VectorUtils.Geometry>[] lineGeometry = [];
    /// <summary>The triangles of every colourable shape of the colour layer, by shape.</summary>
    public readonly Dictionary<Shape, List<VectorUtils.Geometry>> fills = new(ReferenceEqualityComparer.Instance);
    /// <summary>A special picture's bitmap as RGBA, or null with <see cref="bitmapProblem"/> saying why.</summary>
    public byte[]? bitmap;
    public int bitmapWidth, bitmapHeight;
    public string? bitmapProblem;
    /// <summary>Why the picture cannot be opened (for the log), or null.</summary>
    public string? failure;
    /// <summary>The saved text could not be read (the caller downloads it again), or null.</summary>
    public string? unreadable;
    public TessellationBudget budget = new();

    public static PicturePreparation Make(Request request, CancellationToken cancel)
    {
        var result = new PicturePreparation { budget = new TessellationBudget { Cancellation = cancel } };
        string text;
        if (request.DownloadedText is { } downloaded)
        {
            text = downloaded;
            try { AtomicFile.WriteAllText(request.Path, text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The picture still opens from memory; the next opening downloads it again.
                Debug.LogWarning("Could not keep " + request.Path + ": " + e.Message);
            }
        }
        else
        {
            try
            {
                WriteBehind.Flush(request.Path);
                text = File.ReadAllText(request.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result.unreadable = "Could not read " + request.Path + ": " + e.Message;
                return result;
            }
        }
        cancel.ThrowIfCancellationRequested();

        VectorScene scene;
        try
        {
            scene = PictureLayout.Import(text).scene;
        }
        catch (SvgImportException e)
        {
            result.failure = e.Message;
            return result;
        }
        result.scene = scene;
        result.viewBox = Utils.GetViewBox(text);
        if (scene.root.children.Count <= request.ColourIndex)
        {
            result.failure = "it has no colour layer.";
            return result;
        }
        if (request.Special) result.ReadBitmap(request.Path);
        cancel.ThrowIfCancellationRequested();

        var scenes = new List<VectorScene>();
        if (scene.root.children.Count > request.LineIndex)
        {
            var layer = scene.root.children[request.LineIndex];
            SVGUtils.GetLines(layer, result.lines, SVGManager.LineThickness);
            if (layer.children.Count == 0)
            {
                Debug.LogWarning("The line layer of " + request.Name + " has no group; drawing it without one.");
                layer.children.Add(new SceneNode());
            }
            scenes.AddRange(SVGUtils.LineScenes(layer, result.lines));
        }
        var colourShapes = new List<Shape>();
        foreach (var (shape, node) in SVGManager.ColourableShapes(scene.root.children[request.ColourIndex]))
        {
            var one = new VectorScene();
            one.root.transform = node.transform;
            one.root.shapes.Add(shape);
            scenes.Add(one);
            colourShapes.Add(shape);
        }
        try
        {
            var geometry = ShapeMeshes.TessellateMany(scenes, SVGUtils.GetHighTesselationOptions(), result.budget);
            result.lineGeometry = geometry[..result.lines.Count];
            for (var i = 0; i < colourShapes.Count; i++) result.fills[colourShapes[i]] = geometry[result.lines.Count + i];
        }
        catch (TessellationBudgetException e)
        {
            result.failure = "it is beyond what can be drawn: " + e.Message + ".";
        }
        return result;
    }

    internal void ReadBitmap(string path)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(SVGUtils.GetSpecialImageAsBase64String(path)); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            bitmapProblem = "could not be read: " + e.Message;
            return;
        }
        if (Texture2D.TryDecode(bytes, out bitmapWidth, out bitmapHeight, out var rgba)) bitmap = rgba;
        else bitmapProblem = "could not be decoded.";
    }
}
