/*
 * Checks the arithmetic that takes positions and rotations through a chain of scene objects: local
 * to world, world to local, and changing parents. The engine is created per test because the scene
 * objects live in it, though no frame is ever run. Close compares with a small tolerance, while
 * the last test demands exact equality between two ways of finding a world position.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Tests.Graphics;

public sealed class TransformsTests : IDisposable
{
    readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AChildIsScaledThenTurnedThenMovedByEachParent()
    {
        // The parent doubles, turns a quarter about z and moves to (10, 0, 0): the child's (1, 0, 0) lands at (10, 2, 0).
        var parent = new SceneObject("parent")
        {
            localPosition = new Vector3(10, 0, 0),
            localScale = new Vector3(2, 2, 2),
            localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        };
        var child = new SceneObject("child", parent) { localPosition = new Vector3(1, 0, 0) };
        Close(new Vector3(10, 2, 0), child.GetWorldPosition());
        // The point is 1 + 1 = 2 units along the parent's x axis. Doubling gives 4, the quarter
        // turn points it up y, and the move adds 10 to x.
        Close(new Vector3(10, 4, 0), child.TransformPoint(new Vector3(1, 0, 0)));
        Close(new Vector3(1, 0, 0), child.InverseTransformPoint(new Vector3(10, 4, 0)));
        Close(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, child.GetWorldRotation()));
    }

    [Fact]
    public void ReparentingCanKeepTheWorldPosition()
    {
        var holder = new SceneObject("imageParent") { localPosition = new Vector3(10, 0, 0) };
        var store = new SceneObject("GalleryManager") { localPosition = new Vector3(-3, 1, 0), localScale = new Vector3(0.5f, 0.5f, 0.5f) };
        holder.SetParentKeepingWorldPosition(store);
        Assert.Same(store, holder.parent);
        Close(new Vector3(10, 0, 0), holder.GetWorldPosition());
        // The new local position undoes the parent's move and then its scale: (10 + 3) / 0.5 = 26
        // and (0 − 1) / 0.5 = −2.
        Close(new Vector3(26, -2, 0), holder.localPosition);

        var child = new SceneObject("child", holder);
        child.SetWorldPosition(new Vector3(12, 0, 0));
        Close(new Vector3(12, 0, 0), child.GetWorldPosition());
    }

    [Fact]
    public void WorldPositionsOfSiblingsAreExactlyTheirOwnWorldPositions()
    {
        // Awkward values through a turned, scaled chain, children turned and scaled themselves, parents alternating.
        var top = new SceneObject("top") { localPosition = new Vector3(0.1f, -7.3f, 2.2f), localRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.7f) };
        var a = new SceneObject("a", top) { localScale = new Vector3(1.3f, 0.7f, 1f), localPosition = new Vector3(-2.56f, 2.56f, 0) };
        var b = new SceneObject("b", top) { localPosition = new Vector3(1f / 3f, 0, -10) };
        // The fixed seed gives the same sequence on each run with the same runtime, so a failure
        // can be repeated.
        var random = new Random(7);
        var children = new List<SceneObject>();
        for (var i = 0; i < 200; i++)
        {
            // The remainders by 3, 5 and 7 mix parent, scale and turn, so nearly all combinations
            // occur among the 200 children.
            children.Add(new SceneObject("n", i % 3 == 0 ? b : a)
            {
                localPosition = new Vector3(random.NextSingle() * 5.12f - 2.56f, random.NextSingle() * 5.12f, random.NextSingle()),
                localScale = i % 5 == 0 ? new Vector3(0.5f) : Vector3.One,
                localRotation = i % 7 == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i) : Quaternion.Identity,
            });
        }
        // One WorldPositions serves all the children while their parent keeps switching between a
        // and b. Anything it remembers from one call must therefore not leak into the next, and
        // the comparison allows no rounding difference from GetWorldPosition.
        var positions = new WorldPositions();
        foreach (var c in children) Assert.Equal(c.GetWorldPosition(), positions.Of(c));
    }
}
