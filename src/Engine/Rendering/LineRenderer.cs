using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>
/// A polyline drawn as a flat band facing the camera, its width blending from
/// <see cref="StartWidth"/> at the first position to <see cref="EndWidth"/> at the last and its
/// colour from <see cref="StartColor"/> to <see cref="EndColor"/>, tinted by the material.
/// Positions are world points unless <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [Vector3.Zero, new(0, 0, 1)];

    /// <summary>Number of positions; growing adds (0, 0, 0) points, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (positions.Length != value)
            {
                Array.Resize(ref positions, value);
                MarkDrawn();
            }
        }
    }

    /// <summary>The positions (a copy); assigning replaces them all and sets the count.</summary>
    public Vector3[] Positions
    {
        get => (Vector3[])positions.Clone();
        set => SetPositions(value);
    }

    /// <summary>Width at the first position, in world units.</summary>
    public float StartWidth { get; set => SetDrawn(ref field, value); } = 1f;

    /// <summary>Width at the last position, in world units.</summary>
    public float EndWidth { get; set => SetDrawn(ref field, value); } = 1f;

    /// <summary>Colour at the first position.</summary>
    public Color StartColor { get; set => SetDrawn(ref field, value); } = Color.White;

    /// <summary>Colour at the last position.</summary>
    public Color EndColor { get; set => SetDrawn(ref field, value); } = Color.White;

    /// <summary>One colour for the whole line: reads the start colour, sets both ends.</summary>
    public Color Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    /// <summary>True: positions are world points; false: they are in the node's local space.</summary>
    public bool UseWorldSpace { get; set => SetDrawn(ref field, value); } = true;

    /// <summary>Joins the last position back to the first.</summary>
    public bool Loop { get; set => SetDrawn(ref field, value); }

    /// <summary>Sets position <paramref name="index"/>; the index must be below <see cref="PositionCount"/>.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        SetDrawn(ref positions[index], position);
    }

    /// <summary>Position <paramref name="index"/>; the index must be below <see cref="PositionCount"/>.</summary>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Replaces all positions and sets the count to theirs.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        if (!values.SequenceEqual(positions))
        {
            // Most lines keep their number of points: they are rewritten in place.
            if (values.Length == positions.Length)
            {
                values.CopyTo(positions);
            }
            else
            {
                positions = values.ToArray();
            }

            MarkDrawn();
        }
    }

    /// <summary>Copies as many positions as fit into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var count = Math.Min(destination.Length, positions.Length);
        positions.AsSpan(0, count).CopyTo(destination);
        return count;
    }

    /// <summary>Position <paramref name="index"/> in world space, whichever space the line keeps.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The width at a fraction 0..1 of the way along the line.</summary>
    public float WidthAt(float fraction) => StartWidth + ((EndWidth - StartWidth) * Math.Clamp(fraction, 0f, 1f));

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positions.Length} positions.");
        }
    }
}
