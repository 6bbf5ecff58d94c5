using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;

namespace Norvale.TopView;

/// <summary>
/// The base of every object put into the plan: its catalog entry, footprint, kind and validity.
/// The plan builder, the placers and the rotation gizmo drive any kind through the three operations.
/// </summary>
public abstract class TopViewAssetBehaviour : Behaviour, IPoseDependent
{
    private bool validity;
    private bool flipped;

    // The last world turn read back and its angle about z: the plan is read back every frame of
    // a drag, and most objects keep their turn.
    private Quaternion readTurn;
    private float readTurnZ;
    private bool turnRead;

    public SelectableObjectBehaviour SelectableObjectBehaviour = null!;

    public CabinAssetEntity AssetReference = null!;

    public BoxCollider2D ObjectBounds = null!;

    public AssetType Type;

    /// <summary>Raised on every write of <see cref="IsPositionValid"/>, also when the value stays.</summary>
    public event Action<bool> ValidityChanged = delegate { };

    /// <summary>The picture is mirrored (a door's hinge side); stored as the wall object's IsFlipped.</summary>
    public bool IsSpriteFlipped
    {
        get => flipped;
        set
        {
            if (flipped != value)
            {
                flipped = value;
                NoteChanged();
            }
        }
    }

    /// <summary>Where the last whole read of the plan put this object's record (its place among the pieces or the comments), or -1.</summary>
    internal int ReadIndex { get; set; } = -1;

    /// <summary>The object is among the session's changed objects, waiting for the next read of the plan.</summary>
    internal bool ChangeNoted { get; set; }

    void IPoseDependent.PoseChanged() => NoteChanged();

    /// <summary>Something the model keeps of this object changed: the next read of the plan rewrites its record.</summary>
    protected void NoteChanged()
    {
        if (!ChangeNoted)
        {
            ChangeNoted = true;
            Node.Runtime.Service<PlanSession>().ChangedObjects.Add(this);
        }
    }

    public bool IsPositionValid
    {
        get => validity;
        set
        {
            validity = value;
            ValidityChanged(value);
        }
    }

    /// <summary>The world turn about z in degrees, in [0, 360): <c>Transform.EulerAngles.Z</c>, worked out again only when the turn changed.</summary>
    public float TurnZ()
    {
        var turn = Transform.Rotation;
        if (!turnRead || !SameBits(turn, readTurn))
        {
            readTurnZ = EulerMath.ToEuler(turn).Z;
            readTurn = turn;
            turnRead = true;
        }

        return readTurnZ;
    }

    // Bit for bit, so a turn of -0 or NaN is never taken for another.
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Finishes an object just dropped or restored: attach, listen to its presses, validate, keep or remove.</summary>
    public abstract void EndCreation();

    /// <summary>The rotate button's action for this kind.</summary>
    public abstract void Rotate();

    /// <summary>Moves towards <paramref name="position"/> within the kind's rules and updates the validity.</summary>
    public abstract void MoveIfPossible(Vector3 position);

    /// <summary>Joins the plan's sets: every kind calls this first from its own OnEnable.</summary>
    protected override void OnEnable() => TrackInSets(joining: true);

    /// <summary>Leaves the plan's sets: every kind calls this first from its own OnDisable.</summary>
    protected override void OnDisable() => TrackInSets(joining: false);

    private void TrackInSets(bool joining)
    {
        var session = Node.Runtime.Service<PlanSession>();
        Track(session.PlanObjects, this, joining);
        switch (this)
        {
            case LineOverlapObjectBehaviour opening:
                Track(session.Openings, opening, joining);
                break;
            case DraggableObjectBehavior furniture:
                Track(session.Furniture, furniture, joining);
                break;
            case CommentaryBehaviour comment:
                Track(session.Comments, comment, joining);
                break;
        }
    }

    private static void Track<T>(ComponentSet<T> set, T member, bool joining)
        where T : Component
    {
        if (joining)
        {
            set.Join(member);
        }
        else
        {
            set.Leave(member);
        }
    }

    /// <summary>The footprint's size in world units: its box mapped through the node's scale and rotation, as magnitudes.</summary>
    protected static Vector2 WorldSize(BoxCollider2D box, Transform through)
    {
        var v = Vector3.TransformNormal(new Vector3(box.Size, 0), through.LocalToWorldMatrix);
        return new Vector2(MathF.Abs(v.X), MathF.Abs(v.Y));
    }
}
