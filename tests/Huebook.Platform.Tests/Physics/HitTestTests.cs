/*
 * Checks that ray and sphere casts find the right mesh collider for shapes drawn in picture units.
 * Region turns an SVG element into a mesh on an object under one shared container, World gives the
 * world point where that container puts a picture point, and Tap casts a ray through it and
 * returns the name it hits. All three rest on the same layout, 100 picture units to a world unit
 * with y flipped, so the container and World must change together. The order in which a test makes
 * its regions matters, because it settles ties between equally near colliders.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Physics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Tests.Vector;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Platform.Tests.Physics;

public sealed class HitTestTests : IDisposable
{
    /// <summary>
    /// Deviation is in picture units, so curves stay within about 0.0005 world units of the true
    /// edge. The disc test needs this: it taps only one unit inside a circle.
    /// </summary>
    static readonly VectorUtils.TessellationOptions High = new() { MaxCordDeviation = 0.05f, SamplingStepSize = 0.05f };
    static readonly Vector3 Forward = new(0, 0, 1);

    /// <summary>
    /// Initialised before the constructor body runs, so an engine exists by the time the container
    /// is made; SceneObject is not handed one.
    /// </summary>
    readonly TestEngine test = new();
    readonly SceneObject container;

    /// <summary>
    /// Picture point (100, 100) becomes mesh vertex (1, 1), which the container takes to (-2.56 +
    /// 1, 2.56 - 1) = (-1.56, 1.56), the same point World gives.
    /// </summary>
    public HitTestTests()
    {
        // Laid out as the colouring view does: picture units at 100 per world unit, y turned upwards.
        container = new SceneObject("shapes") { localPosition = new Vector3(-2.56f, 2.56f, 0), localScale = new Vector3(1, -1, 1) };
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The object keeps its default placement, so only the container moves the mesh. The mesh is
    /// assigned after the component is added, which is the path that AddTo is compared with.
    /// </summary>
    MeshCollider Region(string name, string element)
    {
        var geoms = VectorUtils.TessellateScene(SVGParser.ImportSVG(SvgFixtures.Wrap(element)).scene, High);
        var mesh = new Mesh();
        VectorUtils.FillMesh(mesh, geoms, 100);
        var o = new SceneObject(name, container);
        var collider = o.AddComponent<MeshCollider>();
        collider.sharedMesh = mesh;
        return collider;
    }

    /// <summary>The world point of a picture point.</summary>
    static Vector3 World(float x, float y) => new(-2.56f + x / 100f, 2.56f - y / 100f, 0);

    /// <summary>
    /// The ray starts at z = -10 and runs towards +z, so an unmoved shape at z = 0 is met at
    /// distance 10. A miss gives null.
    /// </summary>
    static string? Tap(float x, float y) =>
        Huebook.Platform.Physics.Physics.Raycast(new Ray(World(x, y) - Forward * 10, Forward), out var hit) ? hit.collider.name : null;

    [Fact]
    public void ATapAtARegionCentreHitsThatRegion()
    {
        for (var row = 0; row < 8; row++)
            for (var col = 0; col < 8; col++)
                Region($"r{row}_{col}", $"<rect fill=\"#123\" x=\"{col * 64}\" y=\"{row * 64}\" width=\"64\" height=\"64\"/>");
        // A second loop, so that all 64 regions compete for each tap. Cell (row 1, col 2) spans x
        // 128 to 192 and y 64 to 128, and is tapped at (160, 96).
        for (var row = 0; row < 8; row++)
            for (var col = 0; col < 8; col++)
                Assert.Equal($"r{row}_{col}", Tap(col * 64 + 32, row * 64 + 32));
        // The grid ends at 8 * 64 = 512, so 600 lies beyond it.
        Assert.Null(Tap(600, 600));
        Assert.Equal(64, PhysicsWorld.Of(test.Engine).colliderCount);
    }

    [Fact]
    public void AColliderAddedWithItsMeshAnswersAsOneGivenItsMeshAfter()
    {
        var added = Region("added", "<rect fill=\"#123\" x=\"0\" y=\"0\" width=\"100\" height=\"100\"/>");
        var mesh = added.sharedMesh!;
        var o = new SceneObject("made", container) { localPosition = new Vector3(2, 0, 0) };
        // Two world units are 200 picture units, so this copy covers x 200 to 300 and is the one
        // met at x = 250.
        var made = MeshCollider.AddTo(o, mesh, enabled: true, o.LocalToWorld());
        // Made without a matrix, unlike the one above. The container flips y, so local y + 2 means
        // 200 picture units further down.
        var hidden = MeshCollider.AddTo(new SceneObject("hidden", container) { localPosition = new Vector3(0, 2, 0) }, mesh, enabled: false);
        Assert.Equal(added.bounds.width, made.bounds.width, 5);
        Assert.Equal(added.bounds.height, made.bounds.height, 5);
        // The container does not scale x, so the local shift of 2 shows up unchanged in the world
        // bounds.
        Assert.Equal(added.bounds.x + 2, made.bounds.x, 5);
        Assert.Equal("added", Tap(50, 50));
        Assert.Equal("made", Tap(250, 50));
        // A disabled one takes no taps but still tells whether a ray meets it.
        Assert.Null(Tap(50, 250));
        Assert.False(hidden.enabled);
        // Cast asks this one collider directly and so passes by the world, which leaves disabled
        // colliders out of its taps and of the count below.
        Assert.True(hidden.Cast(new Ray(World(50, 250) - Forward * 10, Forward), 0, out _));
        Assert.Equal(2, PhysicsWorld.Of(test.Engine).colliderCount);
    }

    [Fact]
    public void TapsInAHoleMissTheRingAndFindWhatLiesThere()
    {
        // With the even-odd rule the inner square, 200 to 300, is cut out of the outer one, 100 to
        // 400.
        Region("ring", "<path fill=\"#123\" fill-rule=\"evenodd\" d=\"M100 100H400V400H100Z M200 200H300V300H200Z\"/>");
        Region("island", "<circle fill=\"#456\" cx=\"250\" cy=\"250\" r=\"30\"/>");
        Assert.Equal("ring", Tap(150, 150));
        Assert.Equal("island", Tap(250, 250));
        // In the hole but off the island: (210, 210) is about 57 units from the centre (250, 250),
        // and the radius is 30.
        Assert.Null(Tap(210, 210));
        Assert.Null(Tap(50, 50));
    }

    [Fact]
    public void ABorderTapHitsTheRegionAddedLast()
    {
        Region("left", "<rect fill=\"#123\" width=\"100\" height=\"100\"/>");
        Region("right", "<rect fill=\"#456\" x=\"100\" width=\"100\" height=\"100\"/>");
        // x = 100 is the edge both squares share, so both are met at the same distance and the
        // later one wins. Half a unit to either side there is no tie.
        Assert.Equal("right", Tap(100, 50));
        Assert.Equal("left", Tap(99.5f, 50));
        Assert.Equal("right", Tap(100.5f, 50));
        var all = Huebook.Platform.Physics.Physics.RaycastAll(new Ray(World(100, 50) - Forward * 10, Forward));
        // The list keeps the same tie rule as the single cast: later added comes first.
        Assert.Equal(["right", "left"], all.Select(h => h.collider.name));
        Assert.Equal(10f, all[0].distance, 4);
    }

    [Fact]
    public void ASphereCastReachesTrianglesWithinItsRadius()
    {
        var shape = Region("shape", "<rect fill=\"#123\" x=\"100\" y=\"100\" width=\"100\" height=\"100\"/>");
        // 30 picture units = 0.3 world units left of the shape.
        var origin = World(70, 150) - Forward * 10;
        // The axis of the cast passes 0.3 from the left edge, so radius 0.4 touches the shape and
        // 0.2 does not.
        Assert.Contains(Huebook.Platform.Physics.Physics.SphereCastAll(origin, 0.4f, Forward, 12), h => h.collider == shape);
        Assert.Empty(Huebook.Platform.Physics.Physics.SphereCastAll(origin, 0.2f, Forward, 12));
        // The radius would do, but the shape lies 10 away and the cast stops at 5.
        Assert.Empty(Huebook.Platform.Physics.Physics.SphereCastAll(origin, 0.4f, Forward, 5));
        // The build-time check: from the camera towards the mesh's first vertex, radius 0.4, at most 12 far.
        var camera = new Vector3(0, 0, -10);
        // Mesh vertices are in the object's own space and must be taken to the world before they
        // can be aimed at.
        var first = shape.sceneObject.TransformPoint(shape.sharedMesh!.vertices[0]);
        Assert.True(Huebook.Platform.Physics.Physics.SphereCast(camera, 0.4f, first - camera, out var hit, 12));
        Assert.Same(shape, hit.collider);
    }

    /// <summary>
    /// The shapes lie at z = 0. From -10 a reach of 12 gets there and 5 falls short; from -20 even
    /// 12 plus the radius is too little.
    /// </summary>
    [Theory]
    [InlineData(-10f, 12f, true)]
    [InlineData(-10f, 5f, false)]
    [InlineData(-20f, 12f, false)]
    public void TheVertexCastAnswersAsTheFullCast(float cameraZ, float reach, bool expected)
    {
        var shapes = new[]
        {
            Region("square", "<rect fill=\"#123\" x=\"100\" y=\"100\" width=\"100\" height=\"100\"/>"),
            Region("disc", "<circle fill=\"#123\" cx=\"256\" cy=\"256\" r=\"200\"/>"),
        };
        // A mesh whose first vertex is no triangle's corner takes the full cast.
        var stray = new Mesh { vertices = [new Vector3(9, 9, 0), new Vector3(0, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0)], triangles = [1, 2, 3] };
        // Its triangles use vertices 1 to 3 only, so a ray aimed at vertex 0, at (9, 9), proves
        // nothing about meeting a triangle.
        var loose = new SceneObject("loose", container).AddComponent<MeshCollider>();
        loose.sharedMesh = stray;
        foreach (var shape in shapes.Append(loose))
        {
            var camera = new Vector3(0, 0, cameraZ);
            var first = shape.sceneObject.TransformPoint(shape.sharedMesh!.vertices[0]);
            var ray = new Ray(camera, first - camera);
            var full = shape.Cast(ray, 0.4f, out _, reach);
            // Compared with the full cast and not with the expected value, so the rule also covers
            // the loose mesh, for which the table gives no answer.
            Assert.Equal(full, shape.CastAtVertex(ray, 0, 0.4f, reach));
            if (shape != loose) Assert.Equal(expected, full);
        }
    }

    [Fact]
    public void ACollidersTrianglesStayWhereTheyWereTakenUntilRefreshed()
    {
        var square = Region("square", "<rect fill=\"#123\" width=\"100\" height=\"100\"/>");
        // Moved without a refresh, it still answers where it was; the world triangles are made only now.
        square.sceneObject.localPosition = new Vector3(3, 0, 0);
        Assert.Equal("square", Tap(50, 50));
        // Takes the triangles again from the object's present place, 3 world units or 300 picture
        // units to the right, so the square then covers x 300 to 400.
        square.Refresh();
        Assert.Null(Tap(50, 50));
        Assert.Equal("square", Tap(350, 50));
    }

    [Fact]
    public void LargeMeshesAreTestedThroughTheirBuckets()
    {
        var disc = Region("disc", "<circle fill=\"#123\" cx=\"256\" cy=\"256\" r=\"200\"/>");
        // Checked before the taps, so that a coarser tessellation fails here and does not quietly
        // turn this into a test of a small mesh.
        Assert.True(disc.triangleCount > 32);
        Assert.Equal("disc", Tap(256, 256));
        // The disc's top is at y = 256 - 200 = 56, so this tap is one unit inside.
        Assert.Equal("disc", Tap(256, 57));
        // Within the disc's bounding box, which starts at 56, yet about 263 from the centre, so
        // only a test of the triangles themselves can reject it.
        Assert.Null(Tap(70, 70));
        Assert.Equal(4f, disc.bounds.width, 2);
    }

    [Fact]
    public void NearerCollidersComeFirstAndDisabledOnesAreGone()
    {
        var back = Region("back", "<rect fill=\"#123\" width=\"100\" height=\"100\"/>");
        var front = Region("front", "<rect fill=\"#456\" width=\"100\" height=\"100\"/>");
        front.sceneObject.localPosition = new Vector3(0, 0, -1);
        // The move counts only after a refresh. Front is then met at 9, ahead of the two at 10,
        // although "later" was added after it.
        front.Refresh();
        Region("later", "<rect fill=\"#789\" width=\"100\" height=\"100\"/>");
        Assert.Equal("front", Tap(50, 50));
        front.sceneObject.SetActive(false);
        // Back and later are left, tied at distance 10, so the last added answers.
        Assert.Equal("later", Tap(50, 50));
        SceneObject.Destroy(back.sceneObject);
        // Destroy takes effect at the end of a frame, so one must run before back is gone.
        test.Frame();
        Assert.Equal(["later"], Huebook.Platform.Physics.Physics.RaycastAll(new Ray(World(50, 50) - Forward * 10, Forward)).Select(h => h.collider.name));
        Assert.Equal(1, PhysicsWorld.Of(test.Engine).colliderCount);
    }

    [Fact]
    public void AScreenRayFromAnOrthographicCameraFindsTheShape()
    {
        Region("corner", "<rect fill=\"#123\" width=\"256\" height=\"256\"/>");
        Region("rest", "<rect fill=\"#456\" x=\"256\" width=\"256\" height=\"512\"/>");
        var camObject = new SceneObject("camera") { localPosition = new Vector3(0, 0, -10) };
        var camera = camObject.AddComponent<Camera>();
        // Half the view's height: with aspect 1 the camera sees 5.12 by 5.12 world units, the
        // whole 512-unit picture.
        camera.orthographicSize = 2.56f;
        camera.aspect = 1f;
        // Screen y counts from the bottom. A quarter across and three quarters up is world (-1.28,
        // 1.28), picture point (128, 128), inside the corner; counted from the top it would be
        // (128, 384), where nothing lies.
        var ray = camera.ScreenPointToRay(new Vector2(camera.pixelWidth * 0.25f, camera.pixelHeight * 0.75f));
        Assert.True(Huebook.Platform.Physics.Physics.Raycast(ray, out var hit));
        Assert.Equal("corner", hit.collider.name);
    }
}
