namespace Norvale.Engine.Physics;

/// <summary>Query settings of one engine instance, read through <see cref="Physics2D"/>.</summary>
internal sealed class Physics2DSettings
{
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Reused by the queries that return a fresh array.</summary>
    public List<Collider2D> Scratch { get; } = new();
}
