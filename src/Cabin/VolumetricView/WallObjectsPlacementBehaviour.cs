using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Ostwyn.Routines;

namespace Norvale.VolumetricView;

/// <summary>
/// The plan's doors, windows and furniture in 3D: each placed catalog entry's 3D template at
/// the mapped plan position, its entry's height and its rotation, at the end of the frame in
/// which the building content starts.
/// </summary>
public sealed class WallObjectsPlacementBehaviour : BuildingContentBehaviour
{
    /// <summary>The packaged folder the catalog entries are loaded from.</summary>
    public const string CatalogFolder = "Settings";

    /// <summary>How far outside the building outline or the terrace's deck a placed thing may stand and still be shown (a door on an outer wall stands on it).</summary>
    public const float OutlineTolerance = 0.5f;

    /// <summary>The objects created, in model order.</summary>
    public IReadOnlyList<Node> Created => created;

    private readonly List<Node> created = new();

    public override void Initialize() => Routiner.InvokeNextFrame(CreateWallObjects);

    public void CreateWallObjects()
    {
        var records = CabinSettings?.WallObjects;
        if (records is null || records.Length == 0 || !CabinBuilding.IsAlive())
        {
            return;
        }

        var entries = Assets.LoadAll<CabinAssetEntity>(CatalogFolder);
        foreach (var record in records)
        {
            if (record is null)
            {
                continue;
            }

            if (record.CabinAsset is null)
            {
                VerboseLogger.Log("Serialisation error. Resolving..");
                var found = Array.Find(entries, e => e.Name == record.CabinAssetName);
                if (found is null)
                {
                    VerboseLogger.Log("Error not resolved. Ignoring element");
                    continue;
                }

                record.CabinAsset = found;
                VerboseLogger.Log("Error resolved with " + found.Name);
            }

            var template = record.CabinAsset.VolumetricViewTemplate;
            if (template is null || !record.CabinAsset.usedInVolumetric)
            {
                continue;
            }

            if (!CanStand(record))
            {
                Debug.Log($"WallObjectsPlacementBehaviour::{record.CabinAsset.Name} at {record.Coordinate} cannot stand in the building; left out");
                continue;
            }

            var node = template.Instantiate(CabinBuilding);
            if (record.IsFlipped)
            {
                var s = node.Transform.LossyScale;
                node.SetGlobalScale(new Vector3(-s.X, s.Y, s.Z));
            }

            node.Transform.LocalPosition = new Vector3(record.Coordinate.X, record.CabinAsset.VolumetricViewYPosition, record.Coordinate.Y - 1f);
            node.Transform.EulerAngles = new Vector3(0, VolumetricRotation(record.Rotation), 0);
            created.Add(node);
        }
    }

    /// <summary>
    /// The 3D turn about y for a plan turn about z. The plan's y axis becomes 3D z, which mirrors
    /// the sense of a turn: a quarter turn one way is a quarter turn the other way, and so is
    /// every other angle (a chair turned 45° in the plan is turned 315° here).
    /// </summary>
    public static float VolumetricRotation(float planRotation)
    {
        var turn = (360f - (planRotation % 360f)) % 360f;
        return turn < 0 ? turn + 360f : turn;
    }

    private bool CanStand(WallObjectCoordinates record)
    {
        var c = record.Coordinate;
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(record.Rotation))
        {
            return false;
        }

        var d = CabinSettings.BuildingDimentions;
        var point = new Vector2(c.X, c.Y - 1f);
        return Within(point, new Vector2(-d.X / 2f, -d.Z / 2f), new Vector2(d.X / 2f, d.Z / 2f))
            || (DeckArea(CabinSettings) is var (min, max) && Within(point, min, max));
    }

    private static bool Within(Vector2 p, Vector2 min, Vector2 max) =>
        p.X >= min.X - OutlineTolerance && p.X <= max.X + OutlineTolerance
        && p.Y >= min.Y - OutlineTolerance && p.Y <= max.Y + OutlineTolerance;

    /// <summary>
    /// The active terrace's deck as the plan draws it, in the building frame seen from above
    /// (x, plan y − 1): along the back for A (2.2 m deep) and B (the overhang deep), along the
    /// +x side for C (2.2 m wide); none without an active terrace.
    /// </summary>
    public static (Vector2 Min, Vector2 Max)? DeckArea(CurrentCabin cabin)
    {
        var terrace = cabin.TerraceSettings;
        if (terrace.ActiveState != TerraceActiveState.Active)
        {
            return null;
        }

        var d = cabin.BuildingDimentions;
        float halfW = d.X / 2f, halfL = d.Z / 2f;
        return terrace.Model switch
        {
            TerraceModel.A => (new Vector2(-halfW, -halfL - Constants.frontTerraceWidht), new Vector2(halfW, -halfL)),
            TerraceModel.B => (new Vector2(-halfW, -halfL - cabin.RoofOverhang), new Vector2(halfW, -halfL)),
            TerraceModel.C => (new Vector2(halfW, -halfL), new Vector2(halfW + Constants.rightTerraceWidht, halfL)),
            _ => null,
        };
    }
}
