namespace Norvale.Engine.Animation;

/// <summary>How an animation spreads its change over its duration.</summary>
public enum Ease
{
    Linear,

    /// <summary>Starts fast and slows into the target; the default.</summary>
    OutQuad,

    /// <summary>Like <see cref="OutQuad"/>, with a stronger start.</summary>
    OutCubic,

    /// <summary>Slow at both ends, fastest in the middle.</summary>
    InOutQuad,
}
