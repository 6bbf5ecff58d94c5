namespace Norvale;

/// <summary>The one approximate float comparison of the app.</summary>
public static class FloatMath
{
    /// <summary>
    /// True when abs(b − a) &lt; max(1e-6 × max(|a|, |b|), 8 × smallest normal float): a relative
    /// tolerance of one millionth, so a comparison with 0 holds only for values below about 1e-37.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), SmallestNormal * 8f);

    private const float SmallestNormal = 1.17549435E-38f;
}
