using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;

namespace Norvale.TopView;

/// <summary>
/// Creates a comment from a press: the new marker appears under the pointer, follows it, and is
/// kept when released over the plan's drop area; released anywhere else it is removed. The
/// placement area's node is switched on by the catalog control and switches itself off after.
/// </summary>
public sealed class CommentaryPlacementBehaviour : Behaviour
{
    private TopViewAssetBehaviour? currentComment;
    private bool subscribed;
    private bool created;

    /// <summary>The marker template.</summary>
    public Template CommentaryTemplate = null!;

    /// <summary>The selectable of the placement area; its area takes the press wherever it begins.</summary>
    public SelectableObjectBehaviour SelectableObjectBehaviour = null!;

    /// <summary>Where a comment may be dropped (the building with a margin); the selectable's area when not set.</summary>
    public Collider2D? DropArea;

    /// <summary>Raised when a placement ends, kept or not.</summary>
    public event Action InputFinished = delegate { };

    protected override void Start()
    {
        if (!created)
        {
            created = true;
            Node.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (!subscribed)
        {
            SelectableObjectBehaviour.InputDidAppear += OnInputDidAppear;
            SelectableObjectBehaviour.InputDidChange += OnInputDidChange;
            SelectableObjectBehaviour.InputDidDisappear += OnInputDidDisappear;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            SelectableObjectBehaviour.InputDidAppear -= OnInputDidAppear;
            SelectableObjectBehaviour.InputDidChange -= OnInputDidChange;
            SelectableObjectBehaviour.InputDidDisappear -= OnInputDidDisappear;
            subscribed = false;
        }
    }

    private void OnInputDidAppear(Vector3 p)
    {
        currentComment = CommentaryTemplate.Instantiate<TopViewAssetBehaviour>();
        currentComment.MoveIfPossible(p);
    }

    private void OnInputDidChange(Vector3 p) => currentComment?.MoveIfPossible(p);

    private void OnInputDidDisappear(Vector3 p)
    {
        var comment = currentComment;
        currentComment = null;
        if (comment is not null && comment.IsAlive())
        {
            var area = DropArea ?? SelectableObjectBehaviour.SelectableArea;
            if (area is not null && area.OverlapPoint(new Vector2(p.X, p.Y)))
            {
                comment.EndCreation();
            }
            else
            {
                Destroy(comment.Node);
            }
        }

        InputFinished();
        Node.SetActive(false);
    }
}
