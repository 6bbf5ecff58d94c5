namespace Norvale.Engine.Animation;

public enum TweenState
{
    Playing,

    /// <summary>Reached its target; the completion callback ran.</summary>
    Completed,

    /// <summary>Killed, replaced, or its target was destroyed.</summary>
    Killed,
}
