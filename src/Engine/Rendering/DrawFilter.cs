namespace Norvale.Engine.Rendering;

/// <summary>
/// Which of a camera's renderers a <see cref="DrawList"/> keeps: those on <see cref="Layers"/>,
/// except the sorting orders named as left out (0..63). The screen keeps everything; paper
/// names what it leaves off, so whatever is drawn and not named goes on paper too.
/// </summary>
public readonly record struct DrawFilter(LayerMask Layers, ulong LeftOutOrders)
{
    public static readonly DrawFilter Everything = new(LayerMask.Everything, 0);

    /// <summary>Everything on <paramref name="layers"/> but the given sorting orders.</summary>
    public static DrawFilter Without(LayerMask layers, params int[] sortingOrders)
    {
        ArgumentNullException.ThrowIfNull(sortingOrders);
        var leftOut = 0UL;
        foreach (var order in sortingOrders)
        {
            if (order is < 0 or > 63)
            {
                throw new ArgumentOutOfRangeException(nameof(sortingOrders), order, "A sorting order left out of a draw list is 0..63.");
            }

            leftOut |= 1UL << order;
        }

        return new DrawFilter(layers, leftOut);
    }

    public bool Keeps(int layer, int sortingOrder) =>
        Layers.Contains(layer) && (sortingOrder is < 0 or > 63 || (LeftOutOrders & (1UL << sortingOrder)) == 0);
}
