using System.Numerics;

namespace Norvale.Engine.Input;

/// <summary>
/// One finger in the current frame. Positions are screen pixels with the origin at the bottom
/// left, y up; <see cref="DeltaPosition"/> is the movement since the last frame.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>True while the finger is on the screen (not in its Ended or Canceled frame).</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
