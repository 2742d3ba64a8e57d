/*
 * Carries one hit as an immutable value.
 */
using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Engine.Physics;

/// <summary>
/// In a default value both references are null.
/// </summary>
public readonly record struct RaycastHit(GameObject GameObject, BoxCollider Collider, float Distance, Vector3 Point);
