using System.Globalization;
using Huebook.Catalogue;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Colouring;

/// <summary>
/// Stateless helpers over an imported picture shared by the colouring view and the off-screen renderers: colour
/// text, walks that collect line and colourable shapes, shape-to-mesh builders, the three tessellation presets and
/// the special picture's embedded bitmap. The walks and builders change the shapes they are given (stroke width,
/// fill), so each caller imports its own scene.
/// </summary>
public static class SVGUtils
{
    /// <summary>Six hexadecimal digits (no "#") as an opaque colour; throws <see cref="FormatException"/> otherwise.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var text = hex.Trim();
        if (text.Length != 6) throw new FormatException($"Colour text '{hex}' is not six hexadecimal digits.");
        var r = byte.Parse(text.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var g = byte.Parse(text.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var b = byte.Parse(text.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>The red, green and blue bytes as six upper-case hexadecimal digits; alpha is dropped.</summary>
    public static string ColorToHex(byte r, byte g, byte b) =>
        r.ToString("X2", CultureInfo.InvariantCulture) + g.ToString("X2", CultureInfo.InvariantCulture) + b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>A float colour as stored text: each channel clamped to 0..1, times 255, truncated.</summary>
    public static string ColorToHex(Color color) => ColorToHex(ToByte(color.r), ToByte(color.g), ToByte(color.b));

    static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>Every shape under <paramref name="node"/>, depth first; strokes are scaled by <paramref name="thicknes"/>.</summary>
    public static void GetLines(SceneNode node, List<Shape> linesList, float thicknes)
    {
        foreach (var shape in node.shapes)
        {
            if (shape.pathProps.stroke is { } stroke) stroke.halfThickness *= thicknes;
            linesList.Add(shape);
        }
        foreach (var child in node.children) GetLines(child, linesList, thicknes);
    }

    /// <summary>The colourable shapes under <paramref name="node"/>: solid fills other than the marker magenta, and gradients.</summary>
    public static void GetShapes(SceneNode node, List<Shape> shapes)
    {
        foreach (var shape in node.shapes)
            if ((shape.fill is SolidFill sf && !IsExactly(sf.color, Color.magenta)) || shape.fill is GradientFill)
                shapes.Add(shape);
        foreach (var child in node.children) GetShapes(child, shapes);
    }

    internal static bool IsExactly(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;

    /// <summary>For number markers and thumbnails, where only a box or a small image is needed.</summary>
    public static VectorUtils.TessellationOptions GetLowTesselationOptions() => Preset(0.6f, 0.25f);

    /// <summary>For the picture detail screen.</summary>
    public static VectorUtils.TessellationOptions GetNormalTesselationOptions() => Preset(0.2f, 0.1f);

    /// <summary>For the zoomable colouring view and the share image.</summary>
    public static VectorUtils.TessellationOptions GetHighTesselationOptions() => Preset(0.05f, 0.05f);

    static VectorUtils.TessellationOptions Preset(float chord, float sampling) => new()
    {
        StepDistance = float.MaxValue,
        MaxCordDeviation = chord,
        MaxTanAngleDeviation = float.MaxValue,
        SamplingStepSize = sampling,
    };

    /// <summary>
    /// One drawn object per line shape, all with the transform of the layer's line group (its only child, or else
    /// its second), placed at <paramref name="pos"/> under <paramref name="imageParent"/>. A caller drawing a whole
    /// picture passes the one <paramref name="budget"/> its other shapes count against.
    /// </summary>
    public static List<SceneObject> CreateLines(SceneNode node, List<Shape> linesList, SceneObject imageParent,
        VectorUtils.TessellationOptions options, System.Numerics.Vector3 pos, Material? material = null, TessellationBudget? budget = null) =>
        AttachLines(TessellateLines(node, linesList, options, budget), imageParent, pos, material);

    /// <summary>The triangles of <see cref="CreateLines"/>, one list per line shape; touches no scene object, so it may run on a worker.</summary>
    public static List<VectorUtils.Geometry>[] TessellateLines(SceneNode node, List<Shape> linesList,
        VectorUtils.TessellationOptions options, TessellationBudget? budget = null)
    {
        return ShapeMeshes.TessellateMany(LineScenes(node, linesList), options, budget);
    }

    /// <summary>A one-shape scene per line shape, each with the transform of the layer's line group.</summary>
    public static List<VectorScene> LineScenes(SceneNode node, List<Shape> linesList)
    {
        if (node.children.Count == 0) throw new ArgumentException("The line layer has no child group.", nameof(node));
        var transform = PictureLayout.LineTransform(node);
        var scenes = new List<VectorScene>(linesList.Count);
        foreach (var shape in linesList)
        {
            var scene = new VectorScene();
            scene.root.transform = transform;
            scene.root.shapes.Add(shape);
            scenes.Add(scene);
        }
        return scenes;
    }

    /// <summary>The drawn objects of <see cref="CreateLines"/> from triangles made ahead.</summary>
    public static List<SceneObject> AttachLines(List<VectorUtils.Geometry>[] geometry, SceneObject imageParent,
        System.Numerics.Vector3 pos, Material? material = null)
    {
        var made = new List<SceneObject>(geometry.Length);
        var lineMaterial = material ?? new Material(ShaderKind.Solid);
        foreach (var lines in geometry)
        {
            var o = new SceneObject("line", imageParent) { localScale = System.Numerics.Vector3.One, localPosition = pos };
            ShapeMeshes.AttachGeometry(o, lines, lineMaterial);
            made.Add(o);
        }
        return made;
    }

    /// <summary>Cells a side of the grid the merged lines are gathered in, so a zoomed-in view draws only the cells it sees.</summary>
    public const int LineCells = 8;

    /// <summary>
    /// The lines of <paramref name="geometry"/> as a few drawn objects instead of one per line, so a line layer costs
    /// the same however its file groups it. When the lines all share one opaque colour their triangles are gathered by
    /// the cell of a grid their middle falls in (overlaps of one opaque colour look the same in any order), so a
    /// zoomed-in view draws only the cells it shows; otherwise they stay one object in their order. The material and
    /// the depth are the lines' own.
    /// </summary>
    public static List<SceneObject> AttachMergedLines(List<VectorUtils.Geometry>[] geometry, SceneObject imageParent,
        System.Numerics.Vector3 pos, Material? material = null) =>
        AttachLineCells(MergeLines(geometry), imageParent, pos, material);

    /// <summary>
    /// The triangles of <see cref="AttachMergedLines"/>, one list per drawn object, in scene coordinates; touches no
    /// scene object, so it may run on a worker.
    /// </summary>
    public static List<List<VectorUtils.Geometry>> MergeLines(List<VectorUtils.Geometry>[] geometry)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        var all = new List<VectorUtils.Geometry>();
        foreach (var lines in geometry) all.AddRange(lines);
        return all.Count == 0 ? [] : LineCellsOf(all);
    }

    /// <summary>The drawn objects of <see cref="AttachMergedLines"/> from lines merged ahead (<see cref="MergeLines"/>).</summary>
    public static List<SceneObject> AttachLineCells(List<List<VectorUtils.Geometry>> cells, SceneObject imageParent,
        System.Numerics.Vector3 pos, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var made = new List<SceneObject>();
        if (cells.Count == 0) return made;
        var lineMaterial = material ?? new Material(ShaderKind.Solid);
        foreach (var cell in cells)
        {
            var o = new SceneObject("lines", imageParent) { localScale = System.Numerics.Vector3.One, localPosition = pos };
            ShapeMeshes.AttachGeometry(o, cell, lineMaterial);
            made.Add(o);
        }
        return made;
    }

    /// <summary>As <see cref="AttachLineCells"/> with the cells' meshes made ahead (<see cref="ShapeMeshes.Prepare"/>).</summary>
    public static List<SceneObject> AttachLineMeshes(List<ShapeMeshes.PreparedMesh> meshes, SceneObject imageParent,
        System.Numerics.Vector3 pos, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        var made = new List<SceneObject>(meshes.Count);
        if (meshes.Count == 0) return made;
        var lineMaterial = material ?? new Material(ShaderKind.Solid);
        foreach (var mesh in meshes)
        {
            var o = new SceneObject("lines", imageParent) { localScale = System.Numerics.Vector3.One, localPosition = pos };
            ShapeMeshes.AttachPrepared(o, mesh, null, lineMaterial);
            made.Add(o);
        }
        return made;
    }

    /// <summary>
    /// The meshes <see cref="ShapeMeshes.Prepare"/> makes, colours included, of the cells of <see cref="MergeLines"/>,
    /// made straight from the lines' triangles: each cell's arrays are counted first and written once, cell by cell on
    /// the thread pool, with no list of a cell's triangles in between. The arrays are the same, element for element.
    /// </summary>
    public static List<ShapeMeshes.PreparedMesh> MergeLineMeshes(List<VectorUtils.Geometry>[] geometry)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        var all = new List<VectorUtils.Geometry>();
        foreach (var lines in geometry) all.AddRange(lines);
        if (all.Count == 0) return [];
        var colour = all[0].color;
        if (!(colour.a >= 1f && all.TrueForAll(g => IsExactly(g.color, colour)))) return [ShapeMeshes.Prepare(all, withColours: true)];

        // The box of every placed point; min and max give the same whatever the order they are taken in.
        var mins = new System.Numerics.Vector2[all.Count];
        var maxs = new System.Numerics.Vector2[all.Count];
        Parallel.For(0, all.Count, i =>
        {
            var g = all[i];
            var m = g.worldTransform;
            var lo = new System.Numerics.Vector2(float.MaxValue);
            var hi = new System.Numerics.Vector2(float.MinValue);
            foreach (var v in g.vertices)
            {
                var p = m.MultiplyPoint(v);
                lo = System.Numerics.Vector2.Min(lo, p);
                hi = System.Numerics.Vector2.Max(hi, p);
            }
            mins[i] = lo;
            maxs[i] = hi;
        });
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        for (var i = 0; i < all.Count; i++)
        {
            min = System.Numerics.Vector2.Min(min, mins[i]);
            max = System.Numerics.Vector2.Max(max, maxs[i]);
        }
        var size = System.Numerics.Vector2.Max(max - min, new System.Numerics.Vector2(1e-6f));

        // Per triangle its cell (low bits) and which of its corners start a copy of their vertex in that cell (a vertex
        // is copied again whenever the triangle before that used it lay in another cell), as the cells are gathered.
        const int CopyShift = 8;
        var marks = new ushort[all.Count][];
        var touched = new ulong[all.Count];
        Parallel.For(0, all.Count, () => new List<int>(), (i, _, lastCell) =>
        {
            var g = all[i];
            var m = g.worldTransform;
            var indices = g.indices;
            var mark = new ushort[indices.Length / 3];
            lastCell.Clear();
            for (var v = 0; v < g.vertices.Length; v++) lastCell.Add(-1);
            ulong cellsUsed = 0;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                var middle = (m.MultiplyPoint(g.vertices[indices[t]]) + m.MultiplyPoint(g.vertices[indices[t + 1]]) + m.MultiplyPoint(g.vertices[indices[t + 2]])) / 3;
                var at = (middle - min) / size * LineCells;
                var cell = Math.Clamp((int)at.Y, 0, LineCells - 1) * LineCells + Math.Clamp((int)at.X, 0, LineCells - 1);
                var bits = cell;
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[t + k];
                    if (lastCell[v] == cell) continue;
                    lastCell[v] = cell;
                    bits |= 1 << (CopyShift + k);
                }
                mark[t / 3] = (ushort)bits;
                cellsUsed |= 1UL << cell;
            }
            marks[i] = mark;
            touched[i] = cellsUsed;
            return lastCell;
        }, _ => { });

        var meshes = new ShapeMeshes.PreparedMesh?[LineCells * LineCells];
        var scale = 1f / ShapeMeshes.PictureUnitsPerWorldUnit;
        Parallel.For(0, meshes.Length, () => new List<int>(), (cell, _, asIndex) =>
        {
            var bit = 1UL << cell;
            int vertexCount = 0, indexCount = 0;
            for (var i = 0; i < all.Count; i++)
            {
                if ((touched[i] & bit) == 0) continue;
                foreach (var mark in marks[i])
                {
                    if ((mark & 0xFF) != cell) continue;
                    indexCount += 3;
                    vertexCount += System.Numerics.BitOperations.PopCount((uint)(mark >> CopyShift));
                }
            }
            if (indexCount == 0) return asIndex;
            // Every element is written below, so the arrays are not cleared first.
            var vertices = GC.AllocateUninitializedArray<System.Numerics.Vector3>(vertexCount);
            var triangles = GC.AllocateUninitializedArray<int>(indexCount);
            int nv = 0, ni = 0;
            for (var i = 0; i < all.Count; i++)
            {
                if ((touched[i] & bit) == 0) continue;
                var g = all[i];
                var m = g.worldTransform;
                var indices = g.indices;
                var mark = marks[i];
                asIndex.Clear();
                for (var v = 0; v < g.vertices.Length; v++) asIndex.Add(0);
                for (var t = 0; t < mark.Length; t++)
                {
                    if ((mark[t] & 0xFF) != cell) continue;
                    for (var k = 0; k < 3; k++)
                    {
                        var v = indices[t * 3 + k];
                        if ((mark[t] & (1 << (CopyShift + k))) != 0)
                        {
                            asIndex[v] = nv;
                            // As a cell's own geometry would be placed (it has no transform of its own) and scaled.
                            vertices[nv++] = new System.Numerics.Vector3(Matrix2D.identity.MultiplyPoint(m.MultiplyPoint(g.vertices[v])) * scale, 0);
                        }
                        triangles[ni++] = asIndex[v];
                    }
                }
            }
            meshes[cell] = new ShapeMeshes.PreparedMesh
            {
                vertices = vertices, uvs = [], triangles = triangles, bounds = Mesh.BoundsOf(vertices), colors = [], colour = colour,
            };
            return asIndex;
        }, _ => { });
        var made = new List<ShapeMeshes.PreparedMesh>();
        foreach (var mesh in meshes)
            if (mesh is not null) made.Add(mesh);
        return made;
    }

    static List<List<VectorUtils.Geometry>> LineCellsOf(List<VectorUtils.Geometry> all)
    {
        var colour = all[0].color;
        var oneColour = colour.a >= 1f && all.TrueForAll(g => IsExactly(g.color, colour));
        if (!oneColour) return [all];
        // Triangles, not paths, are gathered: one path of the file may wander over the whole picture.
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        var placed = new System.Numerics.Vector2[all.Count][];
        for (var i = 0; i < all.Count; i++)
        {
            var g = all[i];
            var points = new System.Numerics.Vector2[g.vertices.Length];
            for (var v = 0; v < points.Length; v++)
            {
                points[v] = g.worldTransform.MultiplyPoint(g.vertices[v]);
                min = System.Numerics.Vector2.Min(min, points[v]);
                max = System.Numerics.Vector2.Max(max, points[v]);
            }
            placed[i] = points;
        }
        var size = System.Numerics.Vector2.Max(max - min, new System.Numerics.Vector2(1e-6f));
        var cellVertices = new List<System.Numerics.Vector2>?[LineCells * LineCells];
        var cellIndices = new List<int>?[LineCells * LineCells];
        for (var i = 0; i < all.Count; i++)
        {
            var points = placed[i];
            placed[i] = [];
            var indices = all[i].indices;
            // A vertex is copied into each cell that uses it; only triangles across a cell border share one.
            var inCell = new int[points.Length];
            var asIndex = new int[points.Length];
            Array.Fill(inCell, -1);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                var middle = (points[indices[t]] + points[indices[t + 1]] + points[indices[t + 2]]) / 3;
                var at = (middle - min) / size * LineCells;
                var cell = Math.Clamp((int)at.Y, 0, LineCells - 1) * LineCells + Math.Clamp((int)at.X, 0, LineCells - 1);
                var vertices = cellVertices[cell] ??= [];
                var into = cellIndices[cell] ??= [];
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[t + k];
                    if (inCell[v] != cell)
                    {
                        inCell[v] = cell;
                        asIndex[v] = vertices.Count;
                        vertices.Add(points[v]);
                    }
                    into.Add(asIndex[v]);
                }
            }
        }
        var cells = new List<List<VectorUtils.Geometry>>();
        for (var c = 0; c < cellVertices.Length; c++)
        {
            if (cellVertices[c] is not { } vertices) continue;
            cells.Add([new VectorUtils.Geometry { vertices = [.. vertices], indices = [.. cellIndices[c]!], color = colour }]);
        }
        return cells;
    }

    /// <summary>
    /// One drawn object per colourable shape under <paramref name="imageParent"/>, in the shape's own colour or
    /// gradient; with <paramref name="isSpecial"/> every solid shape is drawn white (the cover over a special
    /// picture's bitmap) and a gradient shape draws nothing. Magenta shapes leave their object empty. All shapes are
    /// tessellated at once on worker threads.
    /// </summary>
    public static List<SceneObject> CreateGradientShape(SceneObject imageParent, List<Shape> Currentlines, Matrix2D matrx,
        VectorUtils.TessellationOptions options, bool isSpecial, Material? solid = null, Material? gradient = null)
    {
        var made = new List<SceneObject>(Currentlines.Count);
        var scenes = new List<VectorScene>();
        var drawn = new List<(SceneObject target, bool gradient)>();
        foreach (var shape in Currentlines)
        {
            var wasSolid = shape.fill as SolidFill;
            if (isSpecial) shape.fill = new SolidFill { color = Color.white, mode = shape.fill?.mode ?? FillMode.NonZero };
            var o = new SceneObject("shape", imageParent) { localPosition = System.Numerics.Vector3.Zero };
            made.Add(o);
            if (wasSolid is not null)
            {
                if (IsExactly(wasSolid.color, Color.magenta)) continue;
            }
            else if (shape.fill is not GradientFill) continue;
            scenes.Add(OneShapeScene(shape, matrx));
            drawn.Add((o, wasSolid is null));
        }
        var geometry = ShapeMeshes.TessellateMany(scenes, options);
        for (var i = 0; i < drawn.Count; i++)
            ShapeMeshes.AttachGeometry(drawn[i].target, geometry[i], drawn[i].gradient ? GradientMaterial(gradient) : SolidMaterial(solid), drawn[i].gradient);
        return made;
    }

    /// <summary><see cref="CreateGradientShape"/> for one shape.</summary>
    public static SceneObject CreateSingleGradientShape(SceneObject imageParent, Shape currentShape, Matrix2D matrx,
        VectorUtils.TessellationOptions options, bool isSpecial, Material? solid = null, Material? gradient = null) =>
        CreateGradientShape(imageParent, [currentShape], matrx, options, isSpecial, solid, gradient)[0];

    /// <summary>
    /// One drawn object for a shape in a saved freestyle colour (six hexadecimal digits); a colour that does not
    /// read is transparent, and magenta draws nothing.
    /// </summary>
    public static SceneObject CreateFreestyletShape(SceneObject imageParent, Shape currentShape, string freestyleColor, Matrix2D matrx,
        VectorUtils.TessellationOptions options, Material? solid = null)
    {
        var colour = Color.TryParseHtml("#" + freestyleColor, out var c) ? c : new Color(0, 0, 0, 0);
        currentShape.fill = new SolidFill { color = colour, mode = currentShape.fill is SolidFill sf ? sf.mode : FillMode.NonZero };
        var o = new SceneObject("shape", imageParent) { localPosition = System.Numerics.Vector3.Zero };
        if (!IsExactly(colour, Color.magenta))
            ShapeMeshes.AttachScene(o, OneShapeScene(currentShape, matrx), options, SolidMaterial(solid));
        return o;
    }

    internal static VectorScene OneShapeScene(Shape shape, Matrix2D transform)
    {
        var scene = new VectorScene();
        scene.root.transform = transform;
        scene.root.shapes.Add(shape);
        return scene;
    }

    static Material SolidMaterial(Material? given) =>
        given ?? (GalleryManager.HasInstance ? GalleryManager.Instance.svgMat : new Material(ShaderKind.Solid));

    static Material GradientMaterial(Material? given) =>
        given ?? (GalleryManager.HasInstance ? GalleryManager.Instance.svgGradientMaterial : new Material(ShaderKind.Gradient));

    /// <summary>
    /// The base64 payload of a special picture's bitmap: the SVG's third line carries the image's data address,
    /// whose payload runs from the first comma to the next double quote.
    /// </summary>
    public static string GetSpecialImageAsBase64String(string filepath)
    {
        using var reader = new StreamReader(filepath);
        string? line = null;
        for (var i = 0; i < 3; i++)
        {
            line = reader.ReadLine();
            if (line is null) return "";
        }
        var comma = line!.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0) return "";
        var rest = line[(comma + 1)..];
        var quote = rest.IndexOf('"', StringComparison.Ordinal);
        return quote < 0 ? rest : rest[..quote];
    }
}
