using System.Numerics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Graphics;

/// <summary>
/// World placement of scene objects, composed from each object's local scale, rotation and position and those of its
/// parents (scale first, then rotation, then translation; row vectors, as System.Numerics multiplies).
/// </summary>
public static class Transforms
{
    /// <summary>The matrix from the object's local space to world space.</summary>
    public static Matrix4x4 LocalToWorld(this SceneObject o)
    {
        var m = Local(o);
        for (var p = o.parent; p is not null; p = p.parent) m *= Local(p);
        return m;
    }

    /// <summary>The matrix from world space to the object's local space (identity when the scale is zero).</summary>
    public static Matrix4x4 WorldToLocal(this SceneObject o) =>
        Matrix4x4.Invert(o.LocalToWorld(), out var inverse) ? inverse : Matrix4x4.Identity;

    public static Vector3 GetWorldPosition(this SceneObject o) => o.LocalToWorld().Translation;

    /// <summary>Moves the object so that its origin lies at <paramref name="world"/>.</summary>
    public static void SetWorldPosition(this SceneObject o, Vector3 world) =>
        o.localPosition = o.parent is null ? world : Vector3.Transform(world, o.parent.WorldToLocal());

    /// <summary>The world rotation: the parents' rotations composed with the object's own.</summary>
    public static Quaternion GetWorldRotation(this SceneObject o)
    {
        var q = o.localRotation;
        for (var p = o.parent; p is not null; p = p.parent) q = p.localRotation * q;
        return q;
    }

    public static Vector3 TransformPoint(this SceneObject o, Vector3 local) => Vector3.Transform(local, o.LocalToWorld());

    public static Vector3 InverseTransformPoint(this SceneObject o, Vector3 world) => Vector3.Transform(world, o.WorldToLocal());

    /// <summary>Makes <paramref name="o"/> a child of <paramref name="parent"/> (or a root) without moving it in the world.</summary>
    public static void SetParentKeepingWorldPosition(this SceneObject o, SceneObject? parent)
    {
        var world = o.GetWorldPosition();
        o.SetParent(parent);
        o.SetWorldPosition(world);
    }

    /// <summary>The object's own scale, rotation and position as one matrix, without its parents.</summary>
    public static Matrix4x4 LocalMatrix(SceneObject o)
    {
        // Most objects are only moved: skip the scale and rotation products for them.
        if (o.localScale == Vector3.One && o.localRotation.IsIdentity) return Matrix4x4.CreateTranslation(o.localPosition);
        return Matrix4x4.CreateScale(o.localScale) * Matrix4x4.CreateFromQuaternion(o.localRotation) * Matrix4x4.CreateTranslation(o.localPosition);
    }

    static Matrix4x4 Local(SceneObject o) => LocalMatrix(o);
}

/// <summary>
/// World positions of many objects that share parents (a picture's labels), equal to
/// <see cref="Transforms.GetWorldPosition"/> to the last bit: the parents' matrices are worked out once per parent,
/// not once per object, and composed in the same order. Only valid while nothing moves: make one per pass.
/// </summary>
public sealed class WorldPositions
{
    readonly List<Matrix4x4> chain = [];
    SceneObject? parent;
    bool any;

    public Vector3 Of(SceneObject o)
    {
        if (!any || !ReferenceEquals(o.parent, parent))
        {
            any = true;
            parent = o.parent;
            chain.Clear();
            for (var p = parent; p is not null; p = p.parent) chain.Add(Transforms.LocalMatrix(p));
        }
        // An object's own scale and rotation never reach its translation row: its position alone does.
        var m = Matrix4x4.CreateTranslation(o.localPosition);
        foreach (var l in chain) m *= l;
        return m.Translation;
    }
}
