using System.Numerics;
using Norvale.Engine;

namespace Norvale.Art;

/// <summary>
/// A plan object's drawing (a door leaf and its swing, a window): it is mirrored as a sprite
/// would be, by the node's scale, so the line art stays sharp.
/// </summary>
public sealed class PlanSymbol : Behaviour
{
    private bool flipX;
    private bool flipY;

    public bool FlipX
    {
        get => flipX;
        set
        {
            flipX = value;
            Apply();
        }
    }

    public bool FlipY
    {
        get => flipY;
        set
        {
            flipY = value;
            Apply();
        }
    }

    private void Apply() => Transform.LocalScale = new Vector3(flipX ? -1 : 1, flipY ? -1 : 1, 1);
}
