namespace Norvale.Engine.Animation;

/// <summary>The easing curves: the eased fraction of the change for a fraction of the time.</summary>
public static class Easing
{
    /// <summary>0 at t = 0 and exactly 1 at t = 1; t outside 0..1 is clamped.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0))
        {
            return 0;
        }

        if (t >= 1)
        {
            return 1;
        }

        var u = 1 - t;
        return ease switch
        {
            Ease.OutQuad => 1 - (u * u),
            Ease.OutCubic => 1 - (u * u * u),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (2 * u * u),
            _ => t,
        };
    }
}
