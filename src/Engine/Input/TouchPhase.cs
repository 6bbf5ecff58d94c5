namespace Norvale.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger was seen for the first time this frame.</summary>
    Began,

    /// <summary>The finger is down and its position changed since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,

    /// <summary>The finger was lifted: the first frame without it. The touch is gone the frame after.</summary>
    Ended,

    /// <summary>The system took the touch away (focus lost); gone the frame after.</summary>
    Canceled,
}
