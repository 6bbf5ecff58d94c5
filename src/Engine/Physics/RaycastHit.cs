using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>One hit of a 3D ray cast; the default value (no collider) stands for "nothing hit".</summary>
public readonly record struct RaycastHit(BoxCollider? Collider, Vector3 Point, Vector3 Normal, float Distance);
