using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>
/// The broad phase of the 2D queries of one engine instance: a uniform grid of square cells, each
/// listing the registered colliders whose bounding box touches it. A query tests only the colliders
/// of the cells its own box touches, so its cost follows its neighbourhood, not the plan's size.
/// A collider whose pose or shape changed is only marked; it moves to its new cells at the next
/// query, so a dragged wall costs one re-filing per query round however often it moved.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>Metres: about a plan object's size; a wall spans a cell per metre of its length.</summary>
    public const float CellSize = 1f;

    // A collider over more cells than this (a drawing surface, a ground plane) is tested by every
    // query instead of being filed in all of them.
    private const int MaxCellsPerCollider = 400;

    // Beyond this the cell numbers would leave the int range; such colliders are tested by every query.
    private const float MaxCoordinate = 1e6f;

    // Cells near the origin (where a plan lies) are read by index; any others by key.
    private const int NearCells = 64;
    private readonly Cell?[] near = new Cell?[NearCells * NearCells];
    private readonly Dictionary<long, Cell> far = new();
    private readonly List<Collider2D> moved = new();
    private readonly List<Collider2D> everywhere = new();
    private readonly List<Collider2D> candidates = new();
    private int stamp;

    // Counts every filing and unfiling; a cell keeps the count of its last change.
    private long changes;
    private long everywhereChanged;

    // The cells of the last filings and unfilings (a ring, each with its count), so a reader of
    // many areas learns at once where anything changed since a count of its own.
    private const int LogLength = 256;
    private readonly (long Count, CellRange Cells)[] log = new (long, CellRange)[LogLength];

    private static readonly Comparison<Collider2D> ByCreation = static (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>The collider joined the queries, or its world shape may have changed: re-filed at the next query.</summary>
    public void MarkMoved(Collider2D collider)
    {
        if (!collider.GridMoved)
        {
            collider.GridMoved = true;
            moved.Add(collider);
        }
    }

    /// <summary>The collider left the queries: it is taken out of its cells at once.</summary>
    public void Remove(Collider2D collider) => Unfile(collider);

    /// <summary>
    /// The registered colliders whose cells touch the box from <paramref name="min"/> to
    /// <paramref name="max"/>, in creation order (the order of the collider set), each once; a
    /// superset of those the box overlaps. <paramref name="all"/> itself when the box is too large
    /// or not finite for the grid to help. The list is reused by the next query.
    /// </summary>
    public List<Collider2D> Candidates(Vector2 min, Vector2 max, List<Collider2D> all)
    {
        FileMoved();
        if (!TryCells(min, max, out var x0, out var y0, out var x1, out var y1)
            || ((long)(x1 - x0 + 1) * (y1 - y0 + 1)) > all.Count)
        {
            return all;
        }

        // Where the cells list as many entries as there are colliders (long walls all crossing
        // one another), gathering and sorting would cost more than testing them all.
        var listed = everywhere.Count;
        for (var x = x0; x <= x1 && listed < all.Count; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (Find(x, y) is { } cell)
                {
                    listed += cell.Items.Count;
                }
            }
        }

        if (listed >= all.Count)
        {
            return all;
        }

        candidates.Clear();
        stamp++;
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (Find(x, y) is { } cell)
                {
                    for (var i = 0; i < cell.Items.Count; i++)
                    {
                        Take(cell.Items[i]);
                    }
                }
            }
        }

        for (var i = 0; i < everywhere.Count; i++)
        {
            Take(everywhere[i]);
        }

        candidates.Sort(ByCreation);
        return candidates;
    }

    /// <summary>
    /// A number that grows whenever a collider is filed into or out of a cell the box from
    /// <paramref name="min"/> to <paramref name="max"/> touches: equal numbers mean that no
    /// collider there came, went, moved or changed its shape in between (its layer is no place).
    /// </summary>
    public long AreaVersion(Vector2 min, Vector2 max)
    {
        FileMoved();
        if (!TryCells(min, max, out var x0, out var y0, out var x1, out var y1)
            || ((long)(x1 - x0 + 1) * (y1 - y0 + 1)) > MaxCellsPerCollider)
        {
            return changes;
        }

        var version = everywhereChanged;
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (Find(x, y) is { } cell && cell.Changed > version)
                {
                    version = cell.Changed;
                }
            }
        }

        return version;
    }

    /// <summary>The count the last filing or unfiling reached (see <see cref="AreaVersion"/>).</summary>
    public long Version
    {
        get
        {
            FileMoved();
            return changes;
        }
    }

    /// <summary>
    /// The bounds of every cell filed into or out of after the count <paramref name="version"/>
    /// (min beyond max where none was), from the world position of the lowest cell corner to the
    /// highest. False where this is not known (the changes reach further back than the grid keeps,
    /// or a collider tested by every query came or went): then every area must be asked itself.
    /// </summary>
    public bool ChangedSince(long version, out Vector2 min, out Vector2 max)
    {
        FileMoved();
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (version == changes)
        {
            return true;
        }

        if (version > changes || everywhereChanged > version || changes - version > LogLength)
        {
            return false;
        }

        for (var count = changes; count > version; count--)
        {
            var (at, cells) = log[count % LogLength];
            if (at != count)
            {
                return false;
            }

            min = Vector2.Min(min, new Vector2(cells.X0, cells.Y0) * CellSize);
            max = Vector2.Max(max, new Vector2(cells.X1 + 1, cells.Y1 + 1) * CellSize);
        }

        return true;
    }

    private void Log(CellRange cells) => log[changes % LogLength] = (changes, cells);

    private void Take(Collider2D collider)
    {
        if (collider.GridStamp != stamp)
        {
            collider.GridStamp = stamp;
            candidates.Add(collider);
        }
    }

    private void FileMoved()
    {
        for (var i = 0; i < moved.Count; i++)
        {
            var collider = moved[i];
            collider.GridMoved = false;
            Unfile(collider);
            if (collider.InQueries)
            {
                File(collider);
            }
        }

        moved.Clear();
    }

    private void File(Collider2D collider)
    {
        ref readonly var shape = ref collider.WorldShape();
        var pad = new Vector2(Shape2D.Tolerance * 2);
        var extents = shape.Extents + pad;
        var count = TryCells(shape.Center - extents, shape.Center + extents, out var x0, out var y0, out var x1, out var y1)
            ? (long)(x1 - x0 + 1) * (y1 - y0 + 1)
            : long.MaxValue;
        changes++;
        if (count > MaxCellsPerCollider)
        {
            everywhere.Add(collider);
            everywhereChanged = changes;
            collider.GridCells = CellRange.Everywhere;
            Log(CellRange.Everywhere);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                var cell = Find(x, y) ?? Add(x, y);

                cell.Items.Add(collider);
                cell.Changed = changes;
            }
        }

        collider.GridCells = new CellRange(x0, y0, x1, y1);
        Log(collider.GridCells);
    }

    private void Unfile(Collider2D collider)
    {
        var range = collider.GridCells;
        if (range.IsNone)
        {
            return;
        }

        changes++;
        Log(range);
        if (range.IsEverywhere)
        {
            everywhere.Remove(collider);
            everywhereChanged = changes;
        }
        else
        {
            for (var x = range.X0; x <= range.X1; x++)
            {
                for (var y = range.Y0; y <= range.Y1; y++)
                {
                    // Empty cells stay: a wall dragged back and forth reuses them. The order in
                    // a cell is free (queries sort what they gather), so the last entry fills the gap.
                    var cell = Find(x, y)!;
                    var items = cell.Items;
                    var at = items.IndexOf(collider);
                    items[at] = items[^1];
                    items.RemoveAt(items.Count - 1);
                    cell.Changed = changes;
                }
            }
        }

        collider.GridCells = CellRange.None;
    }

    private static bool TryCells(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (!(MathF.Abs(min.X) < MaxCoordinate && MathF.Abs(min.Y) < MaxCoordinate && MathF.Abs(max.X) < MaxCoordinate && MathF.Abs(max.Y) < MaxCoordinate))
        {
            // Also NaN: no comparison holds.
            return false;
        }

        x0 = (int)MathF.Floor(min.X / CellSize);
        y0 = (int)MathF.Floor(min.Y / CellSize);
        x1 = (int)MathF.Floor(max.X / CellSize);
        y1 = (int)MathF.Floor(max.Y / CellSize);
        return true;
    }

    private Cell? Find(int x, int y)
    {
        var i = x + (NearCells / 2);
        var j = y + (NearCells / 2);
        if ((uint)i < NearCells && (uint)j < NearCells)
        {
            return near[(i * NearCells) + j];
        }

        return far.GetValueOrDefault(Key(x, y));
    }

    private Cell Add(int x, int y)
    {
        var cell = new Cell();
        var i = x + (NearCells / 2);
        var j = y + (NearCells / 2);
        if ((uint)i < NearCells && (uint)j < NearCells)
        {
            near[(i * NearCells) + j] = cell;
        }
        else
        {
            far[Key(x, y)] = cell;
        }

        return cell;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private sealed class Cell
    {
        public List<Collider2D> Items { get; } = new();

        public long Changed { get; set; }
    }

    /// <summary>The cells a collider is filed in: none, a rectangle of cells, or the list tested by every query.</summary>
    internal readonly record struct CellRange(int X0, int Y0, int X1, int Y1)
    {
        public static readonly CellRange None = new(0, 0, -1, -1);

        public static readonly CellRange Everywhere = new(1, 1, -2, -2);

        public bool IsNone => this == None;

        public bool IsEverywhere => this == Everywhere;
    }
}
