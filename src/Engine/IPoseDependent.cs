namespace Norvale.Engine;

/// <summary>
/// A component that keeps values computed from its node's world pose (a collider's world shape,
/// a record of where a piece stands). It is told when the pose changes after it was last read:
/// once, until someone reads the node's world pose again, so a reader that reads the pose when
/// it redoes its values hears of every later change.
/// </summary>
public interface IPoseDependent
{
    /// <summary>The node's world pose changed (its own transform, an ancestor's, or its parent link).</summary>
    void PoseChanged();
}
