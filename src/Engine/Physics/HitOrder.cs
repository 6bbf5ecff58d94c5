namespace Norvale.Engine.Physics;

/// <summary>Ray cast results kept in a caller's buffer, nearest first, without sorting storage.</summary>
internal static class HitOrder
{
    /// <summary>
    /// Inserts <paramref name="hit"/> among the <paramref name="count"/> sorted hits of the buffer,
    /// after hits of equal distance, dropping the farthest when the buffer is full; returns the new count.
    /// </summary>
    public static int Insert<T>(T[] results, int count, T hit, Func<T, float> distanceOf)
    {
        var at = count;
        while (at > 0 && distanceOf(results[at - 1]) > distanceOf(hit))
        {
            at--;
        }

        if (at >= results.Length)
        {
            return count;
        }

        for (var i = Math.Min(count, results.Length - 1); i > at; i--)
        {
            results[i] = results[i - 1];
        }

        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }
}
