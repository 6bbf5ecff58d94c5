using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Templates;
using Norvale.TopView.Components;
using Norvale.UI;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// Connects the plan and the project model: builds the plan's inner walls, doors, windows,
/// furniture and comments from the model when the plan scene starts, and writes the plan back
/// into the model with <see cref="Synchronize"/>. Leaving the plan writes the project file.
/// </summary>
public sealed class SerializationBehaviour : Behaviour
{
    /// <summary>Before this time since the scene load the plan is not read back (it is still being built).</summary>
    public const float SynchronizeAfterLoad = 0.2f;

    public const float EndCreationDelay = 0.1f;
    public const float HubTriggerDelay = 0.3f;
    public const float WallBoundsRestoreDelay = 2f;

    /// <summary>The wall colliders' thickness factor while the plan is built.</summary>
    public const float BuildBoundsMultiplier = 0.1f;

    /// <summary>Stored positions further than this from the plan centre (metres) cannot stand in any building and are dropped.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>Inner walls beyond this many are dropped: no cabin of the model's limits holds more.</summary>
    public const int MaxInnerWalls = 500;

    // Kept for the next read (a drag reads the plan every frame) and gone with the plan.
    private readonly Dictionary<Node, int> wallIndices = [];
    private readonly List<LineRenderer> innerWalls = [];
    private readonly List<TopViewAssetBehaviour> objects = [];
    private readonly List<CommentaryBehaviour> comments = [];

    public bool IsInitialized { get; private set; }

    public string InnerWallsTag = string.Empty;

    public string OuterWallsTag = string.Empty;

    public CurrentCabin CabinSetup = CabinApp.Cabin;

    public InnerWallTemplate Line = null!;

    public Node WallsHub = null!;

    /// <summary>
    /// Writes the plan back into the model now; harmless at any time, a no-op before the build
    /// finished. Edits mark the model changed instead (<see cref="PlanSession.MarkModelChanged"/>),
    /// so it is read once at the end of the frame; this is for those who need the model at once.
    /// </summary>
    public static void Synchronize() => ReadOpenPlan(whole: true);

    /// <summary>As <see cref="Synchronize"/>, rewriting only what changed since the last read (the end-of-frame read of an edit).</summary>
    internal static void SynchronizeChanges() => ReadOpenPlan(whole: false);

    private static void ReadOpenPlan(bool whole)
    {
        if (Time.TimeSinceLevelLoad < SynchronizeAfterLoad)
        {
            return;
        }

        var serializer = Runtime.Current.Service<PlanSession>().Builder;
        if (serializer is null || !serializer.IsInitialized)
        {
            return;
        }

        serializer.ReadPlan(whole);
    }

    /// <summary>Synchronises the open plan and writes the project file; nothing without an open plan or project.</summary>
    public static void SaveProject()
    {
        var serializer = Runtime.Current.Service<PlanSession>().Builder;
        if (serializer is null || !serializer.IsInitialized)
        {
            return;
        }

        serializer.ReadPlan();
        serializer.WriteProject();
    }

    /// <summary>The open plan is about to be replaced by a rebuild from the model: it is not read back any more.</summary>
    public static void DiscardPlan()
    {
        if (Runtime.Current.Service<PlanSession>().Builder is { } serializer)
        {
            serializer.IsInitialized = false;
        }
    }

    /// <summary>A distance along a wall in whole millimetres, an exact half going to the even neighbour.</summary>
    public static int ToMillimetres(float metres) => (int)MathF.Round(metres * 1000f, MidpointRounding.ToEven);

    protected override void Start() => Build();

    protected override void OnEnable() => Node.Runtime.Service<PlanSession>().Builder ??= this;

    protected override void OnDisable()
    {
        var session = Node.Runtime.Service<PlanSession>();
        if (IsInitialized)
        {
            // The plan builder's node comes before the plan content, so the scene is still whole here.
            Synchronize();
            WriteProject();
        }

        if (session.Builder == this)
        {
            session.Builder = null;
            // The plan's objects go with it; their notes must not outlive them.
            ForgetChanges(session);
        }
    }

    // As the periodic save does: the default name means no project is open, and a failed write
    // is logged, never thrown at a closing window.
    private void WriteProject()
    {
        if (CabinSetup.ProjectName == Constants.defaultProjectName)
        {
            return;
        }

        try
        {
            CabinSerializer.Serialize(CabinSetup);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError($"SerializationBehaviour::Project '{CabinSetup.ProjectName}' could not be saved: {ex.Message}");
        }
    }

    private void Build()
    {
        LineColliderBehaviour.increasedBoundsMultiplier = BuildBoundsMultiplier;
        // The outer walls were laid out at the resting thickness; restored pieces are checked
        // against the thickness they were placed with.
        foreach (var fitter in World.FindAll<LineColliderBehaviour>())
        {
            fitter.UpdateCollider();
        }

        BuildInnerWalls();
        var entries = CabinCatalog.LoadAll();
        BuildWallObjects(entries);
        BuildComments(entries);
        Routiner.InvokeDelayed(UpdateHubBehaviour.TriggerUpdateAll, HubTriggerDelay);
        Routiner.InvokeDelayed(static () => LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier, WallBoundsRestoreDelay);
        IsInitialized = true;
    }

    private void BuildInnerWalls()
    {
        var walls = CabinSetup.InnerWallsPositions;
        if (walls is null)
        {
            return;
        }

        var built = 0;
        for (var i = 0; i < walls.Length && built < MaxInnerWalls; i++)
        {
            var segment = walls[i];
            if (segment?.Positions is not { Length: 2 } p || !Stands(p[0]) || !Stands(p[1]) || Vector2.DistanceSquared(Flat(p[0]), Flat(p[1])) < 1e-6f)
            {
                // A wall without two finite, distinct ends cannot stand; the next synchronisation drops it.
                continue;
            }

            var line = Line.Instantiate(p[0], p[1], WallsHub);
            line.Node.Tag = InnerWallsTag;
            line.Node.Name = $"InnerWall_{line.LineOrientation()}_{built + 1}";
            built++;
        }
    }

    private void BuildWallObjects(CabinAssetEntity[] entries)
    {
        var records = CabinSetup.WallObjects;
        if (records is null)
        {
            return;
        }

        for (var i = 0; i < records.Length; i++)
        {
            var record = records[i];
            if (record is null || !Stands(record.Coordinate) || !float.IsFinite(record.Rotation))
            {
                continue;
            }

            var entry = Resolve(record, entries);
            if (entry?.TopViewTemplate is not { } template)
            {
                continue;
            }

            var asset = template.Instantiate<TopViewAssetBehaviour>(WallsHub);
            asset.IsSpriteFlipped = record.IsFlipped;
            asset.Transform.Position = record.Coordinate;
            asset.Transform.EulerAngles = new Vector3(0, 0, record.Rotation);
            asset.Node.Name = $"{entry.Name}_({i + 1})";
            if (asset is DraggableObjectBehavior furniture)
            {
                furniture.MarkRestored();
            }

            Routiner.InvokeDelayed(() =>
            {
                if (asset.IsAlive())
                {
                    asset.EndCreation();
                }
            }, EndCreationDelay);
        }
    }

    private void BuildComments(CabinAssetEntity[] entries)
    {
        var records = CabinSetup.Comments;
        if (records is null)
        {
            return;
        }

        // There is one kind of comment marker: a comment whose entry is lost keeps its text on it.
        var marker = Array.Find(entries, static e => !e.usedInVolumetric && e.Type != AssetType.furniture && e.TopViewTemplate is not null);
        var k = 0;
        foreach (var record in records)
        {
            if (record is null || !Stands(record.Coordinate) || (Resolve(record, entries) ?? marker)?.TopViewTemplate is not { } template)
            {
                continue;
            }

            k++;
            var comment = template.Instantiate<CommentaryBehaviour>(WallsHub);
            if (comment.Node.GetComponentInChildren<LabelDisableBehaviour>() is { } label)
            {
                label.Label.Text = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            comment.Transform.Position = record.Coordinate;
            comment.CommentText = record.CommentText;
            comment.Node.Name = $"{comment.AssetReference.Name}_({k})";
            Routiner.InvokeDelayed(() =>
            {
                if (comment.IsAlive())
                {
                    comment.EndCreation();
                }
            }, EndCreationDelay);
        }
    }

    private static CabinAssetEntity? Resolve(WallObjectCoordinates record, CabinAssetEntity[] entries)
    {
        if (record.CabinAsset.IsAlive())
        {
            return record.CabinAsset;
        }

        VerboseLogger.Log("Serialisation error. Resolving..");
        foreach (var entry in entries)
        {
            if (string.Equals(entry.Name, record.CabinAssetName, StringComparison.Ordinal))
            {
                record.CabinAsset = entry;
                VerboseLogger.Log("Error resolved with " + entry.Name);
                return entry;
            }
        }

        VerboseLogger.Log("Error not resolved. Ignoring element");
        return null;
    }

    /// <summary>The records the last read of the plan wrote (what changed since the one before; all of them on a whole read).</summary>
    internal int LastReadRecords { get; private set; }

    // The model's arrays and records are rewritten in place while their number stays, so a drag,
    // which asks for a read-back every frame, allocates nothing here. A read that is not whole
    // rewrites only the records of what moved, turned, was mirrored or retyped, or stands on a
    // wall that changed, since the last read; whatever else changed (a piece or wall came or
    // went, a wall's number, the model's arrays replaced, the building's size) reads it all.
    private void ReadPlan(bool whole = true)
    {
        var cabin = CabinSetup;
        var session = Node.Runtime.Service<PlanSession>();
        session.ModelChanged = false;
        var now = Node.Runtime.ChangeCount;
        var sets = (session.OuterWalls.Version, session.InnerWalls.Version, session.PlanObjects.Version);
        whole |= !lastRead.HasValue
            || lastRead.Value.Sets != sets
            || lastRead.Value.Size != cabin.BuildingDimentions
            || !ReferenceEquals(cabin.WallObjects, lastRead.Value.Records)
            || !ReferenceEquals(cabin.Comments, lastRead.Value.Notes)
            || !ReferenceEquals(cabin.InnerWallsPositions, lastRead.Value.Segments);
        if (whole || !ReadChangesSince(lastRead!.Value.At))
        {
            ReadWhole();
        }

        lastRead = (now, sets, cabin.BuildingDimentions, cabin.WallObjects, cabin.Comments, cabin.InnerWallsPositions);
    }

    // What the last read saw: the change count, the sets' versions, the building's size and the arrays it wrote.
    private (int At, (int, int, int) Sets, Vector3 Size, WallObjectCoordinates[]? Records, Comment[]? Notes, LineSegment[]? Segments)? lastRead;

    // The walls whose line changed since the last read (their pieces' distances along them change).
    private readonly HashSet<Node> changedWalls = [];
    private readonly List<LineRenderer> previousInnerWalls = [];
    private readonly List<int> outerIndices = [];
    private readonly List<int> previousOuterIndices = [];

    private void ReadWhole()
    {
        NumberWalls();
        var session = Node.Runtime.Service<PlanSession>();
        var cabin = CabinSetup;
        objects.Clear();
        comments.Clear();
        ForgetChanges(session);
        var assets = session.PlanObjects;
        for (var i = 0; i < assets.Count; i++)
        {
            var asset = assets[i];
            asset.ReadIndex = -1;
            if (!Stands(asset.Transform.Position))
            {
                continue;
            }

            if (asset is CommentaryBehaviour comment)
            {
                asset.ReadIndex = comments.Count;
                comments.Add(comment);
            }
            else if (asset.AssetReference.usedInVolumetric)
            {
                asset.ReadIndex = objects.Count;
                objects.Add(asset);
            }
        }

        var records = cabin.WallObjects is { } oldObjects && oldObjects.Length == objects.Count && Array.TrueForAll(oldObjects, static r => r is not null and not Comment)
            ? oldObjects
            : NewRecords<WallObjectCoordinates>(objects.Count);
        for (var i = 0; i < records.Length; i++)
        {
            Fill(records[i], objects[i]);
        }

        var notes = cabin.Comments is { } oldComments && oldComments.Length == comments.Count && Array.TrueForAll(oldComments, static c => c is not null)
            ? oldComments
            : NewRecords<Comment>(comments.Count);
        for (var i = 0; i < notes.Length; i++)
        {
            FillNote(notes[i], comments[i]);
        }

        var segments = cabin.InnerWallsPositions is { } oldWalls && oldWalls.Length == innerWalls.Count && Array.TrueForAll(oldWalls, static s => s?.Positions is { Length: 2 })
            ? oldWalls
            : new LineSegment[innerWalls.Count];
        for (var i = 0; i < segments.Length; i++)
        {
            var line = innerWalls[i];
            if (segments[i] is { } segment)
            {
                segment.Set(line.GetPosition(0), line.GetPosition(1));
            }
            else
            {
                segments[i] = new LineSegment(line.GetPosition(0), line.GetPosition(1));
            }
        }

        cabin.WallObjects = records;
        cabin.Comments = notes;
        cabin.InnerWallsPositions = segments;
        LastReadRecords = records.Length + notes.Length + segments.Length;
    }

    // Rewrites what changed since the change count read `since`; false (nothing written) where
    // the change reaches beyond the records in place: then the plan is read whole.
    private bool ReadChangesSince(int since)
    {
        var session = Node.Runtime.Service<PlanSession>();
        changedWalls.Clear();
        if (AnyWallChangedSince(session.OuterWalls, since) | AnyWallChangedSince(session.InnerWalls, since))
        {
            // A wall that moved may have moved into or out of the building, or across the middle,
            // and so renumbered the walls after it.
            previousInnerWalls.Clear();
            previousInnerWalls.AddRange(innerWalls);
            previousOuterIndices.Clear();
            previousOuterIndices.AddRange(outerIndices);
            NumberWalls();
            if (!Same(previousInnerWalls, innerWalls) || !Same(previousOuterIndices, outerIndices))
            {
                return false;
            }
        }

        var cabin = CabinSetup;
        var records = cabin.WallObjects!;
        var notes = cabin.Comments!;
        var segments = cabin.InnerWallsPositions!;
        if (records.Length != objects.Count || notes.Length != comments.Count || segments.Length != innerWalls.Count)
        {
            return false;
        }

        // The objects that noted a change of their own, then those standing on a changed wall.
        var written = 0;
        var changed = session.ChangedObjects;
        for (var i = 0; i < changed.Count; i++)
        {
            var asset = changed[i];
            asset.ChangeNoted = false;
            if (!Rewrite(asset, records, notes, ref written))
            {
                return false;
            }
        }

        changed.Clear();
        foreach (var wall in changedWalls)
        {
            var children = wall.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].GetComponent<TopViewAssetBehaviour>() is { } asset && !Rewrite(asset, records, notes, ref written))
                {
                    return false;
                }
            }
        }

        for (var i = 0; i < segments.Length; i++)
        {
            var line = innerWalls[i];
            if (changedWalls.Contains(line.Node))
            {
                segments[i].Set(line.GetPosition(0), line.GetPosition(1));
                written++;
            }
        }

        LastReadRecords = written;
        return true;
    }

    // Rewrites the record of one object; false when it no longer belongs where the last whole
    // read put it (it came to stand or stopped standing, or the plan changed around it).
    private bool Rewrite(TopViewAssetBehaviour asset, WallObjectCoordinates[] records, Comment[] notes, ref int written)
    {
        if (!asset.IsAlive() || !asset.Node.ActiveInHierarchy)
        {
            // One that left the plan changed the sets: the whole read that follows drops it.
            return asset.ReadIndex < 0;
        }

        var counted = asset is CommentaryBehaviour || asset.AssetReference.usedInVolumetric;
        var index = asset.ReadIndex;
        if ((counted && Stands(asset.Transform.Position)) != (index >= 0))
        {
            return false;
        }

        if (index < 0)
        {
            return true;
        }

        if (asset is CommentaryBehaviour comment)
        {
            if (index >= comments.Count || !ReferenceEquals(comments[index], comment))
            {
                return false;
            }

            FillNote(notes[index], comment);
        }
        else
        {
            if (index >= objects.Count || !ReferenceEquals(objects[index], asset))
            {
                return false;
            }

            Fill(records[index], asset);
        }

        written++;
        return true;
    }

    private static void ForgetChanges(PlanSession session)
    {
        var changed = session.ChangedObjects;
        for (var i = 0; i < changed.Count; i++)
        {
            changed[i].ChangeNoted = false;
        }

        changed.Clear();
    }

    private bool AnyWallChangedSince(ComponentSet<UpdateHubBehaviour> walls, int since)
    {
        for (var i = 0; i < walls.Count; i++)
        {
            var line = walls[i].Line;
            if (line.DrawingChangedSince(since) || line.Transform.PoseChangedSince(since))
            {
                changedWalls.Add(line.Node);
            }
        }

        return changedWalls.Count > 0;
    }

    private static bool Same<T>(List<T> a, List<T> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }

    // Numbers the walls as the model does: the outer ones 1 to 4 by their side, the inner ones
    // standing in the building from 5 on, in their order.
    private void NumberWalls()
    {
        var cabin = CabinSetup;
        var w = cabin.BuildingDimentions.X;
        var l = cabin.BuildingDimentions.Z;
        var session = Node.Runtime.Service<PlanSession>();
        wallIndices.Clear();
        innerWalls.Clear();
        outerIndices.Clear();
        var counter = 1;
        var outer = session.OuterWalls;
        for (var i = 0; i < outer.Count; i++)
        {
            var line = outer[i].Line;
            if (IsWall(line, OuterWallsTag))
            {
                var mid = line.MidPoint();
                var index = line.IsHorizontal() ? (mid.Y < 0 ? 1 : 3) : (mid.X < 0 ? 2 : 4);
                wallIndices[line.Node] = index;
                outerIndices.Add(index);
                counter++;
            }
        }

        var inner = session.InnerWalls;
        for (var i = 0; i < inner.Count; i++)
        {
            var line = inner[i].Line;
            if (!IsWall(line, InnerWallsTag))
            {
                continue;
            }

            var mid = line.MidPoint();
            if (Extensions.IsInRange(mid.X, -w / 2, w / 2) && Extensions.IsInRange(mid.Y, 1 - (l / 2), (l / 2) + 1))
            {
                innerWalls.Add(line);
                wallIndices[line.Node] = counter++;
            }
        }
    }

    private static void FillNote(Comment note, CommentaryBehaviour comment)
    {
        note.Coordinate = comment.Transform.Position;
        note.IsFlipped = false;
        note.Rotation = 0;
        note.CabinAsset = comment.AssetReference;
        note.CabinAssetName = comment.AssetReference.Name;
        note.ParentWallIndex = 0;
        note.PositionOnParentWall = 0;
        note.CommentText = comment.CommentText;
    }

    private static T[] NewRecords<T>(int count)
        where T : WallObjectCoordinates, new()
    {
        var records = new T[count];
        for (var i = 0; i < count; i++)
        {
            records[i] = new T();
        }

        return records;
    }

    private void Fill(WallObjectCoordinates record, TopViewAssetBehaviour asset)
    {
        var p = asset.Transform.Position;
        var index = 0;
        var distance = 0f;
        if (asset.Node.Parent is { } parent && wallIndices.TryGetValue(parent, out var mapped) && parent.GetComponent<LineRenderer>() is { } wall)
        {
            index = mapped;
            var a = wall.GetPosition(0);
            var b = wall.GetPosition(1);
            var horizontal = wall.IsHorizontal();
            // The wall's left end, or its lower end for a vertical wall.
            var start = horizontal ? (a.X <= b.X ? a : b) : (a.Y <= b.Y ? a : b);
            // The footprint's axis-aligned world box: along a vertical wall its height is the opening's width.
            var size = asset.ObjectBounds.Bounds.Size;
            var world = Vector3.TransformNormal(size, Transform.LocalToWorldMatrix);
            var half = horizontal ? MathF.Abs(world.X) / 2 : MathF.Abs(world.Y) / 2;
            var q = horizontal ? new Vector2(p.X - half, p.Y) : new Vector2(p.X, p.Y - half);
            distance = Vector2.Distance(q, new Vector2(start.X, start.Y));
        }

        // Doors and windows are turned by their wall: a side-wall opening stands at 90 or 270.
        var rotation = asset.AssetReference.Rotatable || asset.AssetReference.LineObject ? asset.TurnZ() : 0;
        record.Coordinate = p;
        record.IsFlipped = asset.IsSpriteFlipped;
        record.Rotation = float.IsFinite(rotation) ? rotation : 0;
        record.CabinAsset = asset.AssetReference;
        record.CabinAssetName = asset.AssetReference.Name;
        record.ParentWallIndex = index;
        record.PositionOnParentWall = float.IsFinite(distance) ? ToMillimetres(distance) : 0;
    }

    // The session's wall sets leave out lines that are no walls of the building (IgnoreWallComponent).
    private static bool IsWall(LineRenderer line, string tag) => tag.Length > 0 && line.Node.Tag == tag;

    // A finite position within reach of any building the model allows.
    private static bool Stands(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && MathF.Abs(p.X) < MaxCoordinate && MathF.Abs(p.Y) < MaxCoordinate;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
