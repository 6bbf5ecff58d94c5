using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.Helpers;

namespace Norvale.TopView;

/// <summary>
/// A comment pinned to the plan: a marker holding its text. A short tap opens it in the comment
/// panel; a longer press drags it. Dropped on a door, window or piece of furniture it moves to
/// that object's centre and follows it from then on.
/// </summary>
public sealed class CommentaryBehaviour : TopViewAssetBehaviour
{
    /// <summary>The longest press, in seconds, that counts as a tap.</summary>
    public const float activationTime = 0.2f;

    /// <summary>Comments restored with the scene do not open; one made later opens at once.</summary>
    public const float OpenAfterLoadTime = 2f;

    private float clickTime;
    private ContactFilter2D filter;
    private bool subscribed;

    /// <summary>A comment asks to be opened.</summary>
    public static event Action<CommentaryBehaviour> Selected = delegate { };

    /// <summary>Not raised by the plan; kept for listeners that close a panel.</summary>
    public static event Action<CommentaryBehaviour> UnSelected = delegate { };

    public string? CommentText
    {
        get => text;
        set
        {
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                NoteChanged();
            }
        }
    }

    private string? text;

    /// <summary>What a dropped comment attaches to.</summary>
    public LayerMask WallObjects;

    public SelectableObjectBehaviour SelectableObject = null!;

    public override void MoveIfPossible(Vector3 position) =>
        Transform.Position = new Vector3(position.X, position.Y, Constants.topViewElementsZ);

    public override void Rotate()
    {
    }

    public override void EndCreation()
    {
        if (!subscribed)
        {
            SelectableObject.InputDidAppear += OnInputDidAppear;
            SelectableObject.InputDidDisappear += OnInputDidDisappear;
            SelectableObject.InputDidChange += MoveIfPossible;
            subscribed = true;
        }

        filter = ContactFilter2D.ForLayers(WallObjects);
        var cache = Caches.colliders2DCache;
        Array.Clear(cache);
        var count = ObjectBounds.Overlap(filter, cache);
        var attached = count > 0 ? cache[0] : null;
        Array.Clear(cache);
        if (attached is not null)
        {
            var centre = attached.Bounds.Center;
            Transform.Position = new Vector3(centre.X, centre.Y, Constants.topViewElementsZ);
            Node.SetParent(attached.Node, worldPositionStays: true);
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, Constants.topViewElementsZ);
        if (Time.TimeSinceLevelLoad > OpenAfterLoadTime)
        {
            Selected(this);
        }
    }

    internal static void ResetStatics()
    {
        Selected = delegate { };
        UnSelected = delegate { };
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            SelectableObject.InputDidAppear -= OnInputDidAppear;
            SelectableObject.InputDidDisappear -= OnInputDidDisappear;
            SelectableObject.InputDidChange -= MoveIfPossible;
            subscribed = false;
        }
    }

    private void OnInputDidAppear(Vector3 position) => clickTime = Time.GameTime;

    private void OnInputDidDisappear(Vector3 position)
    {
        if (Time.GameTime - clickTime < activationTime)
        {
            Selected(this);
        }
    }
}
