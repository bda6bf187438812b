/*
 * Compares quick ways of making a picture's meshes with slower reference ways that start from a
 * separate import or from an expanded copy. PicturePreparation.Make is checked against
 * tessellating after the import, MergeLineMeshes against MergeLines followed by a mesh fill, and
 * compact line colours against one colour per vertex. The last test looks at the import callback
 * that reports shapes during reading. Comparisons are exact and in order, without tolerance, so a
 * change in the order of vertices or cells fails as surely as a wrong shape.
 */
using Huebook.Colouring;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Tests.Colouring;

/// <summary>
/// The preparation triangulates shapes while the file is read; what it makes must be exactly what tessellating the
/// imported picture afterwards makes (same points, triangles, transforms and colours), whatever the paint and layout.
/// </summary>
public sealed class PicturePreparationTests : IDisposable
{
    /// <summary>
    /// Make is given a path, so the inline pictures are written here first; the folder goes away
    /// with the test object.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("huebook-prep-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Regions in a transformed group, a nested group, shapes after a group (a shape run), a marker, a gradient
    // region; lines in a transformed group with a stroke that names a gradient and a filled line shape.
    const string Mixed = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
          <defs><linearGradient id="g"><stop offset="0" stop-color="#102030"/><stop offset="1" stop-color="#405060"/></linearGradient></defs>
          <g transform="translate(5 7) scale(1.5)">
            <path d="M10 10 C 40 0 60 40 90 10 L 90 90 L 10 90 Z" fill="#336699"/>
            <g transform="rotate(10)">
              <path d="M100 100 h50 v50 h-50 Z M110 110 v30 h30 v-30 Z" fill="#996633" fill-rule="evenodd"/>
              <circle cx="200" cy="60" r="20" fill="#FF00FF"/>
            </g>
            <rect x="20" y="200" width="80" height="40" fill="url(#g)"/>
            <ellipse cx="300" cy="300" rx="40" ry="25" fill="#00AA44" stroke="#000000" stroke-width="2"/>
          </g>
          <g>
            <g transform="translate(1 2)">
              <path d="M0 0 C 100 50 200 -50 300 0" fill="none" stroke="#000000" stroke-width="3" stroke-linecap="round"/>
              <path d="M10 300 L 200 320 L 400 280" fill="none" stroke="url(#g)" stroke-width="2"/>
              <rect x="400" y="400" width="20" height="20" fill="#000000"/>
            </g>
          </g>
        </svg>
        """;

    // The line paths straight in the layer, without a group, as files from other tools come.
    const string UngroupedLines = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
          <g><rect x="0" y="0" width="100" height="100" fill="#336699"/></g>
          <g>
            <path d="M0 0 L 100 100" fill="none" stroke="#000000" stroke-width="3"/>
            <path d="M0 100 Q 50 0 100 100" fill="none" stroke="#000000" stroke-width="3"/>
          </g>
        </svg>
        """;

    /// <summary>
    /// Lines are compared as merged meshes, regions as geometry per shape. The expected side
    /// repeats the steps by hand on its own import, with the same line thickness and tessellation
    /// options.
    /// </summary>
    [Theory]
    [InlineData(Mixed)]
    [InlineData(UngroupedLines)]
    public void TrianglesMadeWhileReadingMatchThoseMadeAfter(string svg)
    {
        var path = Path.Combine(folder, "p.svg");
        File.WriteAllText(path, svg);
        // The 0 and 1 are the child indices of the colour and line layers under the root, the same
        // ones used for the expected side below; false says the picture is not special.
        var prepared = PicturePreparation.Make(new PicturePreparation.Request("p.svg", path, null, 0, 1, false), CancellationToken.None);
        Assert.Null(prepared.failure);

        var scene = PictureLayout.Import(svg).scene;
        var lines = new List<Shape>();
        var layer = scene.root.children[1];
        SVGUtils.GetLines(layer, lines, SVGManager.LineThickness);
        // Paths lying straight in the layer, as in UngroupedLines, can leave it without child
        // nodes. It then gets an empty one before TessellateLines receives it; the other line
        // tests do the same.
        if (layer.children.Count == 0) layer.children.Add(new SceneNode());
        var expectedLines = SVGUtils.MergeLines(SVGUtils.TessellateLines(layer, lines, SVGUtils.GetHighTesselationOptions()));
        // Without this, two empty lists would agree and the loop would check nothing.
        Assert.NotEmpty(expectedLines);
        Assert.Equal(expectedLines.Count, prepared.lineMeshes.Count);
        for (var i = 0; i < expectedLines.Count; i++)
        {
            var expected = new Huebook.Platform.Graphics.Mesh();
            // The merged cells are still geometry, so they are filled into a mesh at the picture's
            // scale to be comparable with the prepared one.
            VectorUtils.FillMesh(expected, expectedLines[i], ShapeMeshes.PictureUnitsPerWorldUnit);
            AssertSame(expected, prepared.lineMeshes[i]);
            // AssertSame leaves colours out, so they are compared here, with the prepared mesh's
            // expanded to one per vertex.
            Assert.Equal(expected.colors, prepared.lineMeshes[i].VertexColors());
        }

        var colour = SVGManager.ColourableShapes(scene.root.children[0]).ToList();
        // The fills are keyed by the Shape objects of the prepared scene. The other import has
        // different objects, so its shapes cannot be used for the lookup.
        var preparedColour = SVGManager.ColourableShapes(prepared.scene!.root.children[0]).ToList();
        Assert.Equal(colour.Count, preparedColour.Count);
        Assert.Equal(colour.Count, prepared.fills.Count);
        // The walk is the same over both imports, so the shapes pair up by position.
        for (var i = 0; i < colour.Count; i++)
        {
            // A scene of one shape, with its node's transform at the root, yields the geometry of
            // that shape alone and still carries the right worldTransform.
            var one = new VectorScene();
            one.root.transform = colour[i].node.transform;
            one.root.shapes.Add(colour[i].shape);
            AssertSame(VectorUtils.TessellateScene(one, SVGUtils.GetHighTesselationOptions()), prepared.fills[preparedColour[i].shape]);
        }
    }

    [Fact]
    public void MeshesMadeAheadMatchThoseFilledFromTheTriangles()
    {
        var path = Path.Combine(folder, "p.svg");
        File.WriteAllText(path, Mixed);
        var prepared = PicturePreparation.Make(new PicturePreparation.Request("p.svg", path, null, 0, 1, false), CancellationToken.None);
        // With equal counts, looking up a mesh for each fill below also shows that no extra mesh
        // was made.
        Assert.Equal(prepared.fills.Count, prepared.meshes.Count);
        // The ellipse has a fill and a stroke: two geometries whose indices are joined.
        Assert.Contains(prepared.fills.Values, g => g.Count > 1);
        foreach (var (shape, geoms) in prepared.fills)
        {
            var expected = new Huebook.Platform.Graphics.Mesh();
            VectorUtils.FillMesh(expected, geoms, ShapeMeshes.PictureUnitsPerWorldUnit);
            AssertSame(expected, prepared.meshes[shape]);
            // Region meshes carry no vertex colours, unlike the line meshes.
            Assert.Null(prepared.meshes[shape].colors);
        }
    }

    // Lines of two colours stay one object in their order; a line of its own colour in a transformed group.
    const string TwoLineColours = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
          <g><rect x="0" y="0" width="100" height="100" fill="#336699"/></g>
          <g><g transform="translate(3 4) scale(0.5)">
            <path d="M0 0 L 500 500 M 20 400 L 400 20" fill="none" stroke="#000000" stroke-width="3" stroke-linecap="round"/>
            <path d="M0 100 Q 50 0 100 100" fill="none" stroke="#203040" stroke-width="3"/>
          </g></g>
        </svg>
        """;

    static readonly string Checkout = FindCheckout();

    /// <summary>
    /// Climbs from the test binaries to the folder holding the solution. Above the root
    /// GetDirectoryName gives null, and Path.Combine then throws.
    /// </summary>
    static string FindCheckout()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Huebook.sln"))) dir = Path.GetDirectoryName(dir)!;
        return dir;
    }

    /// <summary>The inline pictures by name, the catalogue's and the 5,000-region stress picture by path.</summary>
    public static TheoryData<string> LinePictures()
    {
        var data = new TheoryData<string> { nameof(Mixed), nameof(UngroupedLines), nameof(TwoLineColours) };
        // Relative paths keep the case names the same wherever the checkout lies, and ordinal
        // sorting keeps their order the same on different machines.
        foreach (var file in Directory.GetFiles(Path.Combine(Checkout, "catalogue", "pictures"), "*.svg").Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Checkout, file));
        data.Add(Path.Combine("tests", "Huebook.Studio.Tests", "Fixtures", "stress_5000.svg"));
        return data;
    }

    /// <summary>
    /// The reference goes through merged cells and ShapeMeshes.Prepare; the other route builds
    /// meshes from the geometry directly. Cells must also come out in the same number and order,
    /// since they pair up by index.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinePictures))]
    public void LineMeshesMadeInOnePassMatchTheMergedCellsMeshes(string picture)
    {
        var svg = picture switch
        {
            nameof(Mixed) => Mixed,
            nameof(UngroupedLines) => UngroupedLines,
            nameof(TwoLineColours) => TwoLineColours,
            _ => File.ReadAllText(Path.Combine(Checkout, picture)),
        };
        var scene = PictureLayout.Import(svg).scene;
        // The catalogue may hold special pictures, so the line layer's index is worked out from
        // the name instead of being fixed at 1.
        var layer = scene.root.children[PictureLayout.LayerIndices(PictureLayout.IsSpecial(picture), freestyle: false).lines];
        var lines = new List<Shape>();
        SVGUtils.GetLines(layer, lines, SVGManager.LineThickness);
        if (layer.children.Count == 0) layer.children.Add(new SceneNode());
        // Both merges start from this one list, so a difference below comes from merging, not from
        // tessellation.
        var geometry = SVGUtils.TessellateLines(layer, lines, SVGUtils.GetHighTesselationOptions());
        var cells = SVGUtils.MergeLines(geometry);
        var meshes = SVGUtils.MergeLineMeshes(geometry);
        Assert.Equal(cells.Count, meshes.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            var expected = ShapeMeshes.Prepare(cells[i], withColours: true);
            Assert.Equal(expected.vertices, meshes[i].vertices);
            Assert.Equal(expected.uvs, meshes[i].uvs);
            Assert.Equal(expected.triangles, meshes[i].triangles);
            Assert.Equal(expected.bounds, meshes[i].bounds);
            Assert.Equal(expected.colors, meshes[i].VertexColors());
        }
    }

    /// <summary>
    /// Renders the same meshes twice, once with their compact colours and once with a colour stored
    /// per vertex, and compares what reaches the vertices. The 0.7 case repeats it with a
    /// translucent material.
    /// </summary>
    [Theory]
    [InlineData(nameof(Mixed), 1f)]
    [InlineData(nameof(TwoLineColours), 1f)]
    [InlineData("tests/Huebook.Studio.Tests/Fixtures/stress_5000.svg", 1f)]
    [InlineData("tests/Huebook.Studio.Tests/Fixtures/stress_5000.svg", 0.7f)]
    public void LineCellsDrawTheColoursTheirVerticesWouldHave(string picture, float tint)
    {
        var svg = picture switch
        {
            nameof(Mixed) => Mixed,
            nameof(TwoLineColours) => TwoLineColours,
            _ => File.ReadAllText(Path.Combine(Checkout, picture)),
        };
        var scene = PictureLayout.Import(svg).scene;
        var layer = scene.root.children[1];
        var lines = new List<Shape>();
        SVGUtils.GetLines(layer, lines, SVGManager.LineThickness);
        if (layer.children.Count == 0) layer.children.Add(new SceneNode());
        var meshes = SVGUtils.MergeLineMeshes(SVGUtils.TessellateLines(layer, lines, SVGUtils.GetHighTesselationOptions()));
        // The reference copies share the geometry arrays and differ only in having colors filled
        // in, which makes the drawing read a colour per vertex.
        var perVertex = meshes.Select(m => new ShapeMeshes.PreparedMesh
        {
            vertices = m.vertices, uvs = m.uvs, triangles = m.triangles, bounds = m.bounds, colors = m.VertexColors(),
        }).ToList();
        using var host = new Huebook.Platform.Hosting.HeadlessHost();
        // Red, green and blue differ so that swapped channels would show: a tint of 0.7 gives
        // about 0.7, 0.63 and 1, with alpha 0.7.
        var material = new Huebook.Platform.Graphics.Material(Huebook.Platform.Graphics.ShaderKind.Solid)
        {
            color = new Huebook.Platform.Graphics.Color(tint, 0.9f * tint, 1f, tint),
        };
        var parent = new Huebook.Platform.Scenes.SceneObject("picture");
        // Parent, offset and material are the same in both calls, leaving the way colours are
        // stored as the only difference.
        var made = SVGUtils.AttachLineMeshes(meshes, parent, new System.Numerics.Vector3(0, 0, -0.05f), material);
        var expected = SVGUtils.AttachLineMeshes(perVertex, parent, new System.Numerics.Vector3(0, 0, -0.05f), material);
        for (var i = 0; i < made.Count; i++)
            Assert.Equal(Drawn(expected[i]), Drawn(made[i]));
    }

    /// <summary>The colours the drawing gives each vertex of the object's renderer, as bits.</summary>
    static int[] Drawn(Huebook.Platform.Scenes.SceneObject o)
    {
        var r = o.GetComponent<Huebook.Platform.Graphics.MeshRenderer>()!;
        var n = Huebook.Platform.Graphics.RenderGeometry.VertexCount(r);
        var colours = new System.Numerics.Vector4[n];
        // The buffers need room for n vertices. Positions and texture coordinates have to be
        // supplied too, but are thrown away.
        Huebook.Platform.Graphics.RenderGeometry.WriteVertices(r, new System.Numerics.Vector3[n], colours, new System.Numerics.Vector2[n]);
        // Four integers per vertex. Comparing bits is stricter than comparing floats: 0 and -0 are
        // equal as floats but not here.
        return [.. colours.SelectMany(c => new[] { c.X, c.Y, c.Z, c.W }).Select(BitConverter.SingleToInt32Bits)];
    }

    /// <summary>
    /// Colours are left to the callers, because line meshes have them and region meshes must not.
    /// </summary>
    static void AssertSame(Huebook.Platform.Graphics.Mesh expected, ShapeMeshes.PreparedMesh actual)
    {
        Assert.Equal(expected.vertices, actual.vertices);
        Assert.Equal(expected.uv, actual.uvs);
        Assert.Equal(expected.triangles, actual.triangles);
        Assert.Equal(expected.bounds, actual.bounds);
    }

    /// <summary>
    /// Checks the geometry before it becomes a mesh, where transform and colour are still separate
    /// from the vertices.
    /// </summary>
    static void AssertSame(List<VectorUtils.Geometry> expected, List<VectorUtils.Geometry> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].vertices, actual[i].vertices);
            Assert.Equal(expected[i].indices, actual[i].indices);
            Assert.Equal(expected[i].worldTransform, actual[i].worldTransform);
            Assert.Equal(expected[i].color, actual[i].color);
        }
    }

    /// <summary>
    /// A shape can be triangulated during reading only once its paint is known, so the import
    /// callback must hold back those that name a gradient.
    /// </summary>
    [Fact]
    public void OnlyShapesWithSettledPaintAreToldAsRead()
    {
        var told = new List<(Shape shape, int layer)>();
        var scene = PictureLayout.Import(Mixed, (shape, _, layer) => told.Add((shape, layer))).scene;
        // The gradient region and the line with a gradient stroke wait for the end of the document.
        Assert.Equal([0, 0, 0, 0, 1, 1], told.Select(t => t.layer));
        // Of the five regions four are told, and of the three line shapes two, which gives the
        // four zeros and two ones above.
        Assert.All(told, t => Assert.False(t.shape.fill is GradientFill));
        // The pattern skips shapes without a stroke. Those told with one, the ellipse and the
        // first line, are both black.
        Assert.DoesNotContain(told, t => t.shape.pathProps.stroke is { color: var c } && c != Huebook.Platform.Graphics.Color.black);
        // The two shapes not told are still in the finished scene: 6 told and 2 held back make 8.
        Assert.Equal(8, CountShapes(scene.root));
    }

    static int CountShapes(SceneNode node) => node.shapes.Count + node.children.Sum(CountShapes);
}
