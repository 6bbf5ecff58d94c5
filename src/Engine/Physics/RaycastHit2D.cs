using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>
/// One hit of a 2D ray cast. The default value (no collider) stands for "nothing hit".
/// <see cref="Fraction"/> is the distance as a share of the cast's length, 0 for an unlimited cast.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction);
