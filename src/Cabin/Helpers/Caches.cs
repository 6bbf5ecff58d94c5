using Norvale.Engine.Physics;

namespace Norvale.Helpers;

/// <summary>
/// Shared result buffers of the 2D queries, so that the queries of a drag allocate nothing. A
/// caller empties a buffer before its query and reads only what that query wrote.
/// </summary>
public static class Caches
{
    private const int defaultCachesSize = 5;

    public static readonly Collider2D?[] colliders2DCache = new Collider2D?[defaultCachesSize];

    public static readonly RaycastHit2D[] raycasts2DCache = new RaycastHit2D[defaultCachesSize];
}
