using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>Keeps an edit graphic pointing from the wall's position 0 towards position 1 and as thick as the wall's line.</summary>
public sealed class LineEditGizmoGraphicBehaviour : Behaviour
{
    public LineRenderer? Line;

    public SpriteRenderer? Sprite;

    private Vector3 appliedAngles = new(float.NaN);
    private Quaternion appliedRotation;

    /// <summary>The angle about z that points from position 0 towards position 1 along the wall's axis.</summary>
    public static float PointingAngle(LineRenderer line)
    {
        var p0 = line.GetPosition(0);
        var p1 = line.GetPosition(1);
        return line.IsHorizontal() ? (p0.X < p1.X ? 0f : 180f) : (p0.Y < p1.Y ? 90f : 270f);
    }

    protected override void Update()
    {
        if (Line is null || Sprite is null)
        {
            return;
        }

        // Every handle runs this every frame: reading the turn back as angles is a conversion,
        // so the turn is compared with the one written last.
        var angles = new Vector3(0, 0, PointingAngle(Line));
        if (angles != appliedAngles || Transform.LocalRotation != appliedRotation)
        {
            if (Transform.LocalEulerAngles != angles)
            {
                Transform.LocalEulerAngles = angles;
            }

            appliedAngles = angles;
            appliedRotation = Transform.LocalRotation;
        }

        var size = new Vector2(Sprite.Size.X, Line.EndWidth);
        if (Sprite.Size != size)
        {
            Sprite.Size = size;
        }
    }
}
