namespace Norvale.Engine.Physics;

/// <summary>
/// Which colliders a collider-versus-collider query reports. The default filter reports every
/// collider that is not a trigger; <see cref="NoFilter"/> reports triggers too.
/// </summary>
public readonly record struct ContactFilter2D
{
    /// <summary>Layers that pass when <see cref="UseLayerMask"/> is set.</summary>
    public LayerMask LayerMask { get; init; }

    public bool UseLayerMask { get; init; }

    /// <summary>Report colliders marked as triggers; off by default.</summary>
    public bool UseTriggers { get; init; }

    /// <summary>Every collider, triggers included, on every layer.</summary>
    public static ContactFilter2D NoFilter => new() { UseTriggers = true };

    /// <summary>Colliders on the given layers; triggers are not reported.</summary>
    public static ContactFilter2D ForLayers(LayerMask layers) => new() { LayerMask = layers, UseLayerMask = true };

    public bool Passes(Collider2D collider) =>
        (UseTriggers || !collider.IsTrigger) && (!UseLayerMask || LayerMask.Contains(collider.Node.Layer));
}
