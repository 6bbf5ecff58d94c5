using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Scenes;
using Norvale.Templates.Volumetric;
using Norvale.TopView;
using Norvale.VolumetricView;
using Norvale.VolumetricView.Terraces;

namespace Norvale.Quote;

/// <summary>
/// The bill of materials of a cabin, measured from the project model alone, as the 3D view
/// builds the cabin (nothing is built for it):
/// - outer walls: the outside face of each wall (the outline's side times the wall height),
///   raised where the 3D view raises it to the roof: the gables of a double-sided roof, the
///   sloping strip of a single-slope roof's front and back walls and its high (−x) side wall,
///   less the doors and windows on it;
/// - inner walls: one face of each wall, along its axis between the outer walls' inner faces,
///   up to the roof's underside as the 3D view measures it, less the doors on it;
/// - floor: the area inside the outer walls' inner faces less the inner walls' footprints
///   (none without a floor);
/// - roof: the upper face of each slab, overhangs and slope included;
/// - deck, terrace pillars (each from the floor level to the roof above it) and beams of the
///   terrace as the 3D view lays them out;
/// - the doors, windows and furniture, counted by catalog entry.
/// </summary>
public static class BillBuilder
{
    public const string OuterWallsName = "Outer walls, net of openings";
    public const string InnerWallsName = "Inner walls, net of openings";
    public const string FloorName = "Floor inside the walls";
    public const string RoofName = "Roof";
    public const string DeckName = "Terrace deck";
    public const string PillarsName = "Terrace pillars";
    public const string BeamsName = "Terrace beams";

    /// <summary>The outer walls by the number the plan's read-back gives them: bottom 1, left 2, top 3, right 4.</summary>
    public static readonly string[] OuterWallNames = ["Bottom wall", "Left wall", "Top wall", "Right wall"];

    private const int FirstInnerWall = 5;

    // Plan y minus this is the 3D view's z.
    private static readonly float PlanCentreY = PlanScene.PlanCentre.Y;

    public static BillOfMaterials Build(CurrentCabin cabin)
    {
        ArgumentNullException.ThrowIfNull(cabin);
        var slabs = RoofSlabLayout.Of(cabin);
        var objects = Resolve(cabin.WallObjects);
        var lines = new List<BillLine>();

        var faces = OuterFaces(cabin);
        var inner = InnerWalls(cabin, slabs, out var footprints);
        foreach (var (record, entry) in objects)
        {
            if (!entry.LineObject)
            {
                continue;
            }

            var opening = (double)entry.Width * entry.Height;
            if (record.ParentWallIndex is >= 1 and < FirstInnerWall)
            {
                faces[record.ParentWallIndex - 1] = Math.Max(0, faces[record.ParentWallIndex - 1] - opening);
            }
            else if (record.ParentWallIndex >= FirstInnerWall)
            {
                inner = Math.Max(0, inner - opening);
            }
        }

        var parts = new WallShare[faces.Length];
        for (var i = 0; i < faces.Length; i++)
        {
            parts[i] = new WallShare(OuterWallNames[i], BillLine.Round(faces[i]));
        }

        lines.Add(Area(BillKinds.OuterWalls, OuterWallsName, faces.Sum()) with { Walls = parts });
        lines.Add(Area(BillKinds.InnerWalls, InnerWallsName, inner));
        lines.Add(Area(BillKinds.Floor, FloorName, cabin.FloorThickness < 0 ? 0 : Floor(cabin, footprints)));
        lines.Add(Area(BillKinds.Roof, RoofName, slabs.Sum(static s => (double)s.TopArea)));
        Terrace(cabin, slabs, lines);
        Items(objects, lines);
        return new BillOfMaterials(lines);
    }

    private static BillLine Area(string kind, string name, double quantity) =>
        new() { Kind = kind, Name = name, Quantity = BillLine.Round(quantity), Unit = BillKinds.SquareMetres };

    // Bottom, left, top, right: as the 3D view shapes the walls up to the roof.
    private static double[] OuterFaces(CurrentCabin cabin)
    {
        var d = cabin.BuildingDimentions;
        double w = d.X, h = d.Y, l = d.Z, rise = Math.Max(0, cabin.RoofHeight);

        // A gable's triangle and a single slope's strip both add half the width times the rise.
        var gable = w * h + (w * rise / 2);
        var highSide = cabin.RoofType == RoofType.Flat ? rise : 0;
        return [gable, l * (h + highSide), gable, l * h];
    }

    private readonly record struct Rect(double X0, double Y0, double X1, double Y1)
    {
        public double Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);

        public Rect Intersect(Rect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    }

    // The plan area inside the outer walls' inner faces, as the rooms measure it.
    private static Rect Inside(CurrentCabin cabin)
    {
        var inside = InsideWalls.Of(cabin);
        return new Rect(inside.Left, inside.Bottom, inside.Right, inside.Top);
    }

    private static double InnerWalls(CurrentCabin cabin, RoofSlab[] slabs, out List<Rect> footprints)
    {
        footprints = [];
        var inside = Inside(cabin);
        var h = cabin.BuildingDimentions.Y;
        double k = InsideWalls.WallWidth(cabin);
        var area = 0.0;
        foreach (var wall in cabin.InnerWallsPositions ?? [])
        {
            if (!VolumetricViewInnerWallsBehaviour.CanStand(wall, cabin.BuildingDimentions))
            {
                continue;
            }

            var c = wall.GetCenterPoint();
            var half = wall.Length / 2f;
            var footprint = wall.IsHorizontal()
                ? new Rect(c.X - half, c.Y - (k / 2), c.X + half, c.Y + (k / 2))
                : new Rect(c.X - (k / 2), c.Y - half, c.X + (k / 2), c.Y + half);
            footprints.Add(footprint.Intersect(inside));
            foreach (var piece in VolumetricViewInnerWallsBehaviour.SplitAtRidge([wall]))
            {
                area += PieceArea(piece, slabs, inside, h);
            }
        }

        return area;
    }

    // One face of a wall piece as its shaper builds it: a horizontal piece is raised at each end
    // to the roof above that end (rays from the wall height), a vertical one to the roof above its
    // middle (a ray from the floor); both only over the part between the outer walls' inner faces.
    private static double PieceArea(LineSegment piece, RoofSlab[] slabs, Rect inside, float h)
    {
        var c = piece.GetCenterPoint();
        var half = piece.Length / 2f;
        var z = c.Y - PlanCentreY;
        if (piece.IsHorizontal())
        {
            if (c.Y < inside.Y0 || c.Y > inside.Y1)
            {
                return 0;
            }

            double x0 = c.X - half, x1 = c.X + half;
            double h0 = RoofSlabLayout.HeightAbove(slabs, (float)x0, z, h) ?? h;
            double h1 = RoofSlabLayout.HeightAbove(slabs, (float)x1, z, h) ?? h;
            double a = Math.Max(x0, inside.X0), b = Math.Min(x1, inside.X1);
            if (b <= a || x1 <= x0)
            {
                return 0;
            }

            double At(double x) => h0 + ((h1 - h0) * (x - x0) / (x1 - x0));
            return (b - a) * (At(a) + At(b)) / 2;
        }

        if (c.X < inside.X0 || c.X > inside.X1)
        {
            return 0;
        }

        double height = RoofSlabLayout.HeightAbove(slabs, c.X, z, 0) ?? h;
        var length = Math.Min(c.Y + half, inside.Y1) - Math.Max(c.Y - half, inside.Y0);
        return Math.Max(0, length) * height;
    }

    // Walls meet or cross at most pairwise, so taking each pair's overlap back once counts every footprint once.
    private static double Floor(CurrentCabin cabin, List<Rect> footprints)
    {
        var area = Inside(cabin).Area;
        for (var i = 0; i < footprints.Count; i++)
        {
            area -= footprints[i].Area;
            for (var j = i + 1; j < footprints.Count; j++)
            {
                area += footprints[i].Intersect(footprints[j]).Area;
            }
        }

        return Math.Max(0, area);
    }

    /// <summary>
    /// The terrace's deck as the 3D view builds it (m²): none without a terrace, or without a floor,
    /// which the deck goes with. The project card shows this figure too.
    /// </summary>
    public static double DeckArea(CurrentCabin cabin)
    {
        var settings = cabin.TerraceSettings;
        if (settings.ActiveState != TerraceActiveState.Active || settings.Model == TerraceModel.None || cabin.FloorThickness <= 0)
        {
            return 0;
        }

        var d = cabin.BuildingDimentions;
        float w = d.X, l = d.Z, o = cabin.RoofOverhang;
        return settings.Model switch
        {
            TerraceModel.A => (double)w * TerraceTemplates.BackDeckDepth,
            TerraceModel.B => (double)w * Math.Clamp(o, RoofedDeckBehaviour.ShallowestDepth, TerraceTemplates.RoofedDeckDepth),
            _ => (double)(l + (cabin.RoofType == RoofType.DoubleSided ? o : 0f)) * TerraceBehaviour.SideTerraceWidth,
        };
    }

    private static void Terrace(CurrentCabin cabin, RoofSlab[] slabs, List<BillLine> lines)
    {
        var settings = cabin.TerraceSettings;
        if (settings.ActiveState != TerraceActiveState.Active || settings.Model == TerraceModel.None)
        {
            return;
        }

        var d = cabin.BuildingDimentions;
        float w = d.X, l = d.Z, o = cabin.RoofOverhang;

        // A terrace's deck, and with it the side terrace's posts, goes with the building's floor.
        var floor = cabin.FloorThickness > 0;
        var pillars = new List<Vector2>();
        var beams = new List<double>();
        switch (settings.Model)
        {
            case TerraceModel.A:
                break;
            case TerraceModel.B:
                var z = TerraceBehaviour.RoofedTerraceOffset - o - (l / 2f) + TerraceTemplates.PillarInset - TerraceTemplates.RoofedDeckDepth;
                pillars.Add(new Vector2(-w / 2f, z));
                pillars.Add(new Vector2(w / 2f, z));

                // The beam spans the pillars as they stand before they are stretched up to the roof.
                beams.Add(w);
                break;
            default:
                var reach = cabin.RoofType == RoofType.DoubleSided ? o : 0f;
                if (floor)
                {
                    var x = (w * 0.5f) + TerraceBehaviour.SideTerraceOffset + (TerraceTemplates.SidePostInset * TerraceBehaviour.SideTerraceWidth);
                    foreach (var along in new[] { -TerraceTemplates.SidePostInset, TerraceTemplates.SidePostInset })
                    {
                        pillars.Add(new Vector2(x, (reach * -0.5f) + (along * (l + reach))));
                    }
                }

                break;
        }

        lines.Add(Area(BillKinds.Deck, DeckName, DeckArea(cabin)));

        // A pillar with no roof above it is not built.
        var count = 0;
        var length = 0.0;
        foreach (var p in pillars)
        {
            if (RoofSlabLayout.HeightAbove(slabs, p.X, p.Y, 0) is { } height)
            {
                count++;
                length += height;
            }
        }

        if (count > 0)
        {
            lines.Add(new BillLine { Kind = BillKinds.TerracePillars, Name = PillarsName, Quantity = BillLine.Round(length), Unit = BillKinds.Metres, Count = count });
        }

        if (beams.Count > 0)
        {
            lines.Add(new BillLine { Kind = BillKinds.TerraceBeams, Name = BeamsName, Quantity = BillLine.Round(beams.Sum()), Unit = BillKinds.Metres, Count = beams.Count });
        }
    }

    private static List<(WallObjectCoordinates Record, CabinAssetEntity Entry)> Resolve(WallObjectCoordinates[]? records)
    {
        var resolved = new List<(WallObjectCoordinates, CabinAssetEntity)>();
        Dictionary<string, CabinAssetEntity>? byName = null;
        foreach (var record in records ?? [])
        {
            // A record read from a file finds its entry by name; the catalog is listed once for all of them.
            var entry = record?.CabinAsset.IsAlive() == true ? record.CabinAsset
                : record?.CabinAssetName is { } name && (byName ??= CatalogByName()).TryGetValue(name, out var named) ? named : null;
            if (record is not null && entry is not null && entry.usedInVolumetric && entry.Type != AssetType.none)
            {
                resolved.Add((record, entry));
            }
        }

        return resolved;
    }

    private static Dictionary<string, CabinAssetEntity> CatalogByName()
    {
        var entries = new Dictionary<string, CabinAssetEntity>(StringComparer.Ordinal);
        foreach (var entry in CabinCatalog.LoadAll())
        {
            entries.TryAdd(entry.Name, entry);
        }

        return entries;
    }

    // Doors, then windows, then furniture, each by its catalog name.
    private static void Items(List<(WallObjectCoordinates Record, CabinAssetEntity Entry)> objects, List<BillLine> lines)
    {
        var counts = new Dictionary<CabinAssetEntity, int>();
        foreach (var (_, entry) in objects)
        {
            counts[entry] = counts.GetValueOrDefault(entry) + 1;
        }

        foreach (var (entry, count) in counts.OrderBy(static e => Rank(e.Key.Type)).ThenBy(static e => e.Key.Name, StringComparer.Ordinal))
        {
            lines.Add(new BillLine
            {
                Kind = BillKinds.Item,
                AssetId = entry.AssetID,
                Name = entry.DisplayName.Length > 0 ? entry.DisplayName : entry.Name,
                Quantity = count,
                Unit = BillKinds.Pieces,
            });
        }
    }

    private static int Rank(AssetType type) => type switch
    {
        AssetType.door => 0,
        AssetType.window => 1,
        _ => 2,
    };
}
