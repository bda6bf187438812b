using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Tests.Graphics;

/// <summary>
/// The draw order a frame hands the backend keeps its generation while nothing drawn changes (a pan or zoom moves only
/// the camera), and takes a new one for every change a backend must see. The count of changes is process-wide, so
/// these run alone: a mesh made by a test beside them would count as a change here.
/// </summary>
[Collection(nameof(DrawOrderTests))]
public sealed class DrawOrderTests : IDisposable
{
    readonly GraphicsFixture world = new();

    public void Dispose() => world.Dispose();

    sealed record Scene(Camera camera, SceneObject holder, MeshRenderer a, MeshRenderer b);

    Scene Build()
    {
        var camera = world.Camera();
        var holder = new SceneObject("picture") { localPosition = new Vector3(1, 0, 0) };
        var a = world.Add(GraphicsFixture.Quad(0, 0, 1, 1), new Material(ShaderKind.Solid), parent: holder);
        var b = world.Add(GraphicsFixture.Quad(0.5f, 0.5f, 1.5f, 1.5f), new Material(ShaderKind.Solid), new Vector3(0, 0, -0.5f), holder);
        return new Scene(camera, holder, a, b);
    }

    DrawOrder Collect(Camera camera) => Assert.IsType<DrawOrder>(world.Context.CollectDrawOrder(camera));

    [Fact]
    public void MovingOrZoomingTheCameraKeepsTheGeneration()
    {
        var s = Build();
        var first = Collect(s.camera).Generation;
        s.camera.sceneObject.localPosition += new Vector3(0.3f, -0.2f, 0);
        s.camera.orthographicSize = 0.7f;
        var order = Collect(s.camera);
        Assert.Equal(first, order.Generation);
        Assert.Equal([s.a, s.b], order);
    }

    [Fact]
    public void RenderersAddedBetweenFramesTakeTheirPlaceInTheOrder()
    {
        var camera = world.Camera();
        var all = new List<MeshRenderer>();
        void AddAt(int i, float z, int sortingOrder = 0)
        {
            var r = world.Add(GraphicsFixture.Quad(0, 0, 1, 1), new Material(ShaderKind.Solid), new Vector3(i * 0.01f, 0, z), name: "r" + i);
            r.sortingOrder = sortingOrder;
            all.Add(r);
        }
        // Lines in front of the regions, as a picture has them, then regions added over several frames.
        for (var i = 0; i < 5; i++) AddAt(i, -0.05f);
        for (var frame = 0; frame < 4; frame++)
        {
            for (var i = 0; i < 7; i++) AddAt(all.Count, (i % 3) * 0.01f, sortingOrder: i == 6 ? 1 : 0);
            var order = Collect(camera);
            var expected = all.OrderBy(r => r.sortingOrder).ThenByDescending(r => r.sceneObject.localPosition.Z).ThenBy(r => all.IndexOf(r)).ToList();
            Assert.Equal(expected, order);
        }
    }

    public static TheoryData<string> Changes() =>
    [
        "shape moved", "picture moved", "picture's parent moved", "colour", "mesh data", "mesh swapped", "material swapped",
        "sorting order", "disabled", "reparented", "camera turned",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeToWhatIsDrawnTakesANewGeneration(string change)
    {
        var s = Build();
        var top = new SceneObject("top");
        s.holder.SetParent(top);
        var first = Collect(s.camera).Generation;
        Assert.Equal(first, Collect(s.camera).Generation);
        switch (change)
        {
            case "shape moved": s.a.sceneObject.localPosition = new Vector3(2, 0, 0); break;
            case "picture moved": s.holder.localScale = new Vector3(2, 2, 1); break;
            case "picture's parent moved": top.localPosition = new Vector3(0, 3, 0); break;
            case "colour": s.a.material!.color = Color.black; break;
            case "mesh data": s.a.GetComponent<MeshFilter>()!.mesh!.triangles = [0, 2, 1]; break;
            case "mesh swapped": s.a.GetComponent<MeshFilter>()!.mesh = GraphicsFixture.Quad(0, 0, 2, 2); break;
            case "material swapped": s.b.sharedMaterial = new Material(ShaderKind.HighlightCheckered); break;
            case "sorting order": s.a.sortingOrder = 5; break;
            case "disabled": s.b.enabled = false; break;
            case "reparented": s.b.sceneObject.SetParent(null); break;
            case "camera turned": s.camera.sceneObject.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI); break;
        }
        var order = Collect(s.camera);
        Assert.NotEqual(first, order.Generation);
        // What the new gathering says is what a fresh look says.
        Assert.Equal(change == "disabled" ? 1 : 2, order.Count);
        foreach (var r in order) Assert.Equal(r.sceneObject.LocalToWorld(), r.localToWorldMatrix);
        if (change == "sorting order") Assert.Same(s.a, order[^1]);
    }
}

[CollectionDefinition(nameof(DrawOrderTests), DisableParallelization = true)]
public sealed class DrawOrderTestsRunAlone;
