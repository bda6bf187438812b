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
    /// <summary>Where the text comes from and what the picture is; <paramref name="Labels"/> when its markers get labels.</summary>
    public sealed record Request(string Name, string Path, string? DownloadedText, int ColourIndex, int LineIndex, bool Special, bool Labels = true);

    public VectorScene? scene;
    public Rect viewBox;
    /// <summary>The line layer's shapes.</summary>
    public List<Shape> lines = [];
    /// <summary>
    /// The meshes of their triangles merged into the few drawn objects of <see cref="SVGUtils.MergeLines"/>, colours
    /// included: a line keeps its own, so nothing is left for the build but attaching them.
    /// </summary>
    public List<ShapeMeshes.PreparedMesh> lineMeshes = [];
    /// <summary>The triangles of every colourable shape of the colour layer, by shape.</summary>
    public readonly Dictionary<Shape, List<VectorUtils.Geometry>> fills = new(ReferenceEqualityComparer.Instance);
    /// <summary>The mesh arrays of those triangles (<see cref="ShapeMeshes.Prepare"/>), by shape.</summary>
    public readonly Dictionary<Shape, ShapeMeshes.PreparedMesh> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>The label box of each marker of the colour layer (<see cref="SVGNumber.BoxOf"/>), by marker; null without labels.</summary>
    public Dictionary<Shape, (System.Numerics.Vector2 min, System.Numerics.Vector2 max)?>? markerBoxes;
    /// <summary>A special picture's bitmap as RGBA, or null with <see cref="bitmapProblem"/> saying why.</summary>
    public byte[]? bitmap;
    public int bitmapWidth, bitmapHeight;
    public string? bitmapProblem;
    /// <summary>Why the picture cannot be opened (for the log), or null.</summary>
    public string? failure;
    /// <summary>The saved text could not be read (the caller downloads it again), or null.</summary>
    public string? unreadable;
    public TessellationBudget budget = new();

    /// <summary>When each step of <see cref="Make"/> ended (<see cref="System.Diagnostics.Stopwatch"/> ticks), for the benchmark.</summary>
    internal sealed class Steps
    {
        public readonly List<(string step, long at)> marks = [];
        public void Mark(string step) => marks.Add((step, System.Diagnostics.Stopwatch.GetTimestamp()));
    }

    public static PicturePreparation Make(Request request, CancellationToken cancel) => Make(request, null, cancel);

    internal static PicturePreparation Make(Request request, Steps? steps, CancellationToken cancel)
    {
        var result = new PicturePreparation { budget = new TessellationBudget { Cancellation = cancel } };
        string? text;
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

        // Regions and lines are triangulated on the thread pool while the rest of the file is read. A line's transform
        // is the layer's (known once the layer is read), so its triangles are placed after the import.
        var options = SVGUtils.GetHighTesselationOptions();
        using var early = new TessellationQueue(options, result.budget);
        var earlyLines = new HashSet<Shape>(ReferenceEqualityComparer.Instance);
        void Read(Shape shape, SceneNode node, int layer)
        {
            if (layer == request.ColourIndex)
            {
                if (PictureLayout.Classify(shape) is PictureShapeKind.Solid) early.Add(shape, node.transform);
            }
            else if (layer == request.LineIndex)
            {
                if (shape.pathProps.stroke is { } stroke) stroke.halfThickness *= SVGManager.LineThickness;
                earlyLines.Add(shape);
                early.Add(shape, Matrix2D.identity);
            }
        }
        VectorScene scene;
        try
        {
            scene = PictureLayout.Import(text, Read).scene;
        }
        catch (SvgImportException e)
        {
            result.failure = e.Message;
            return result;
        }
        steps?.Mark("import");
        result.scene = scene;
        result.viewBox = Utils.GetViewBox(text);
        // The text (megabytes for a busy picture) is not needed past here; a method run once an open is seldom compiled
        // far enough for the collector to see that on its own.
        text = null;
        if (scene.root.children.Count <= request.ColourIndex)
        {
            result.failure = "it has no colour layer.";
            return result;
        }
        // The markers are only read from here on (the build changes the fills of regions alone), so their boxes are
        // worked out on the pool beside the rest.
        var boxes = request.Labels ? Task.Run(() => MarkerBoxes(scene.root.children[request.ColourIndex]), cancel) : null;
        try
        {
            Prepare(result, request, scene, steps, earlyLines, early, options, cancel);
        }
        finally
        {
            // Waited for on every path, so nothing reads the picture once it is handed over.
            if (boxes is not null)
            {
                try { result.markerBoxes = boxes.GetAwaiter().GetResult(); }
                catch (OperationCanceledException) when (cancel.IsCancellationRequested) { }
            }
        }
        steps?.Mark("label boxes");
        return result;
    }

    static Dictionary<Shape, (System.Numerics.Vector2 min, System.Numerics.Vector2 max)?> MarkerBoxes(SceneNode layer)
    {
        var boxes = new Dictionary<Shape, (System.Numerics.Vector2 min, System.Numerics.Vector2 max)?>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<SceneNode>();
        pending.Push(layer);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            foreach (var shape in node.shapes)
                if (shape.fill is SolidFill && PictureLayout.IsMarker(shape)) boxes[shape] = SVGNumber.BoxOf(shape);
            foreach (var child in node.children) pending.Push(child);
        }
        return boxes;
    }

    static void Prepare(PicturePreparation result, Request request, VectorScene scene, Steps? steps, HashSet<Shape> earlyLines,
        TessellationQueue early, VectorUtils.TessellationOptions options, CancellationToken cancel)
    {
        if (request.Special) result.ReadBitmap(request.Path);
        cancel.ThrowIfCancellationRequested();

        var scenes = new List<VectorScene>();
        // The lines still to triangulate, by their place in the layer.
        var lateLines = new List<int>();
        var lineTransform = Matrix2D.identity;
        if (scene.root.children.Count > request.LineIndex)
        {
            var layer = scene.root.children[request.LineIndex];
            // The lines read early were widened as they were read.
            SVGUtils.GetLines(layer, result.lines, 1f);
            foreach (var line in result.lines)
                if (!earlyLines.Contains(line) && line.pathProps.stroke is { } stroke) stroke.halfThickness *= SVGManager.LineThickness;
            if (layer.children.Count == 0)
            {
                Debug.LogWarning("The line layer of " + request.Name + " has no group; drawing it without one.");
                layer.children.Add(new SceneNode());
            }
            lineTransform = PictureLayout.LineTransform(layer);
        }
        var colourShapes = new List<Shape>();
        try
        {
            var made = early.Finish();
            steps?.Mark("early triangulation");
            var lineGeometry = new List<VectorUtils.Geometry>[result.lines.Count];
            for (var i = 0; i < result.lines.Count; i++)
            {
                if (made.TryGetValue(result.lines[i], out var ahead) && TessellationQueue.PlaceAt(ahead, lineTransform))
                {
                    lineGeometry[i] = ahead;
                    continue;
                }
                // Also a transform out of range: the tessellator tells so and leaves the line out.
                var one = new VectorScene();
                one.root.transform = lineTransform;
                one.root.shapes.Add(result.lines[i]);
                scenes.Add(one);
                lateLines.Add(i);
            }
            foreach (var (shape, node) in SVGManager.ColourableShapes(scene.root.children[request.ColourIndex]))
            {
                if (made.TryGetValue(shape, out var ahead))
                {
                    result.fills[shape] = ahead;
                    continue;
                }
                var one = new VectorScene();
                one.root.transform = node.transform;
                one.root.shapes.Add(shape);
                scenes.Add(one);
                colourShapes.Add(shape);
            }
            var geometry = ShapeMeshes.TessellateMany(scenes, options, result.budget);
            for (var i = 0; i < lateLines.Count; i++) lineGeometry[lateLines[i]] = geometry[i];
            steps?.Mark("late shapes");
            for (var i = 0; i < colourShapes.Count; i++) result.fills[colourShapes[i]] = geometry[lateLines.Count + i];
            var shapes = new Shape[result.fills.Count];
            var fills = new List<VectorUtils.Geometry>[shapes.Length];
            result.fills.Keys.CopyTo(shapes, 0);
            result.fills.Values.CopyTo(fills, 0);
            var meshes = new ShapeMeshes.PreparedMesh[shapes.Length];
            // The regions' mesh arrays are made beside the lines' cells: both only read the triangles, and the pool
            // fills the cells' gaps with them.
            var regionMeshes = Task.Run(() =>
                Parallel.For(0, shapes.Length, new ParallelOptions { CancellationToken = cancel }, i => meshes[i] = ShapeMeshes.Prepare(fills[i])));
            result.lineMeshes = SVGUtils.MergeLineMeshes(lineGeometry);
            // The meshes hold the lines' triangles now: the lines' own can go.
            Array.Clear(lineGeometry);
            for (var i = 0; i < lateLines.Count; i++) geometry[i] = [];
            made.Clear();
            steps?.Mark("line meshes");
            regionMeshes.GetAwaiter().GetResult();
            result.meshes.EnsureCapacity(shapes.Length);
            for (var i = 0; i < shapes.Length; i++) result.meshes[shapes[i]] = meshes[i];
            steps?.Mark("region meshes");
        }
        catch (TessellationBudgetException e)
        {
            result.failure = "it is beyond what can be drawn: " + e.Message + ".";
        }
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
