namespace Norvale.Engine;

/// <summary>A component that keeps values computed from its node's world pose (a collider's world shape).</summary>
internal interface IPoseDependent
{
    /// <summary>The node's world pose changed (its own transform, an ancestor's, or its parent link).</summary>
    void PoseChanged();
}
