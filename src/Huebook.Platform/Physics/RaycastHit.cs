using System.Numerics;

namespace Huebook.Platform.Physics;

/// <summary>Where a cast met a collider.</summary>
public readonly record struct RaycastHit(MeshCollider collider, Vector3 point, float distance, int triangleIndex);
