using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Physics;

/// <summary>
/// Casts against the current engine's colliders. A ray from a camera through a screen point
/// (<see cref="Camera.ScreenPointToRay(Vector2)"/>) finds the shape under the pointer.
/// </summary>
public static class Physics
{
    static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; at equal distance the one added last.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var hits = World.Cast(ray, 0, maxDistance, true);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity) =>
        [.. World.Cast(ray, 0, maxDistance, false)];

    /// <summary>The nearest collider that comes within <paramref name="radius"/> of the ray.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var hits = World.Cast(new Ray(origin, direction), radius, maxDistance, true);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    /// <summary>Every collider whose triangles come within <paramref name="radius"/> of the ray, nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        [.. World.Cast(new Ray(origin, direction), radius, maxDistance, false)];
}
