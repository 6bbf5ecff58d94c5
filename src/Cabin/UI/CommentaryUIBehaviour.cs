using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.TopView;
using Norvale.TopView.Commands;

namespace Norvale.UI;

/// <summary>
/// The floating comment panel: shown beside the open comment's marker in the placement that
/// suits its screen quarter, with the text read-only (filled), editable (new) or being edited.
/// Posting and deleting go through the history.
/// </summary>
public sealed class CommentaryUIBehaviour : Behaviour
{
    private Node? currentUI;
    private CommentaryBehaviour? currentComment;
    private bool subscribed;

    public Node CommentaryUIUpRight = null!;
    public Node CommentaryUIUpLeft = null!;
    public Node CommentaryUIDownLeft = null!;
    public Node CommentaryUIDownRight = null!;

    /// <summary>The text field of the placement in use.</summary>
    public TextInputField? CommentaryText;

    public Node[] EmptyCommentObjectGroup = [];
    public Node[] FilledCommentObjectGroup = [];
    public Node[] EditCommentObjectGroup = [];

    public readonly EventHook EditFinished = new();

    /// <summary>Canvas units between the marker and the panel's near corner, so the panel leaves the marker in view.</summary>
    public float MarkerGap = 18;

    /// <summary>The comment open in the panel; none when it is closed.</summary>
    public CommentaryBehaviour? CurrentComment => currentComment;

    /// <summary>The placement shown; none when the panel is closed.</summary>
    public Node? CurrentPlacement => currentUI;

    public void EditComment()
    {
        if (currentComment is null || CommentaryText is null)
        {
            return;
        }

        CommentaryText.ReadOnly = false;
        ToggleArray(FilledCommentObjectGroup, false);
        ToggleArray(EmptyCommentObjectGroup, false);
        ToggleArray(EditCommentObjectGroup, true);
        CommentaryText.Select();
    }

    public void PostComment()
    {
        if (currentComment is null || CommentaryText is null)
        {
            return;
        }

        CommentaryText.ReadOnly = true;
        // A new comment posted empty was never on the plan: closing removes it, and the history has no step for it.
        if (!string.IsNullOrEmpty(currentComment.CommentText) || !string.IsNullOrEmpty(CommentaryText.Text))
        {
            CommandExecutor.QueueCommand(new CommentTextChangedCommand(currentComment, CommentaryText.Text), executeImmediately: true);
        }

        Unselect();
    }

    public void DeleteComment()
    {
        if (currentComment is null)
        {
            return;
        }

        CommandExecutor.QueueCommand(new NodeActivatedCommand(currentComment.Node, reversed: true), executeImmediately: true);
        Unselect();
    }

    public void Unselect()
    {
        if (currentComment is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(currentComment.CommentText) && currentComment.IsAlive() && currentComment.Node.ActiveSelf)
        {
            // A new comment closed without text leaves nothing behind. One whose text was emptied
            // through the history is hidden, not gone: undo brings it back.
            Destroy(currentComment.Node);
            UpdateHubBehaviour.TriggerUpdateAll();
        }

        CommentaryText?.Deselect();
        currentUI?.SetActive(false);
        currentUI = null;
        currentComment = null;
        EditFinished.Invoke();
    }

    public static void ToggleArray(Node[] array, bool activeMemberState)
    {
        foreach (var node in array)
        {
            node.SetActive(activeMemberState);
        }
    }

    protected override void Awake()
    {
        if (!subscribed)
        {
            CommentaryBehaviour.Selected += OnSelected;
            subscribed = true;
        }

        foreach (var placement in Placements())
        {
            placement.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            CommentaryBehaviour.Selected -= OnSelected;
            subscribed = false;
        }
    }

    protected override void Update()
    {
        if (currentComment is null || currentUI is null)
        {
            return;
        }

        if (!currentComment.IsAlive() || !currentComment.Node.ActiveInHierarchy)
        {
            currentUI.SetActive(false);
            currentUI = null;
            currentComment = null;
            EditFinished.Invoke();
            return;
        }

        Follow(ScreenPoint(currentComment));
    }

    private void OnSelected(CommentaryBehaviour comment)
    {
        var s = ScreenPoint(comment);
        var upper = s.Y / Math.Max(1, Screen.Height) > 0.5f;
        var left = s.X / Math.Max(1, Screen.Width) < 0.5f;
        var placement = upper
            ? (left ? CommentaryUIDownLeft : CommentaryUIDownRight)
            : (left ? CommentaryUIUpLeft : CommentaryUIUpRight);
        if (currentUI is not null && !ReferenceEquals(currentUI, placement))
        {
            currentUI.SetActive(false);
        }

        CommentaryText = placement.GetComponentInChildren<TextInputField>(includeInactive: true);
        currentComment = comment;
        currentUI = placement;
        placement.SetActive(true);
        Follow(s);
        var text = comment.CommentText ?? string.Empty;
        if (CommentaryText is null)
        {
            return;
        }

        CommentaryText.SetTextWithoutNotify(text);
        var empty = text.Length == 0;
        CommentaryText.ReadOnly = !empty;
        ToggleArray(empty ? FilledCommentObjectGroup : EmptyCommentObjectGroup, false);
        ToggleArray(EditCommentObjectGroup, false);
        ToggleArray(empty ? EmptyCommentObjectGroup : FilledCommentObjectGroup, true);
        if (empty)
        {
            CommentaryText.Select();
        }
    }

    private IEnumerable<Node> Placements() => [CommentaryUIUpRight, CommentaryUIUpLeft, CommentaryUIDownLeft, CommentaryUIDownRight];

    private static Vector3 ScreenPoint(CommentaryBehaviour comment) =>
        Camera.Main is { } camera ? camera.WorldToScreenPoint(comment.Transform.Position) : Vector3.Zero;

    // The placement's pivot is the corner at the marker, so moving it to the marker's screen point puts the panel beside it.
    private void Follow(Vector3 s)
    {
        if (currentUI?.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        var away = new Vector2(rect.Pivot.X < 0.5f ? MarkerGap : -MarkerGap, rect.Pivot.Y < 0.5f ? MarkerGap : -MarkerGap);
        var at = (new Vector2(s.X, s.Y) / (scale <= 0 ? 1 : scale)) + away;

        // A marker near an edge keeps the whole panel in the window (it then covers the marker's side).
        if (rect.Canvas is { } canvas)
        {
            var room = canvas.Rect;
            var size = rect.SizeDelta;
            at.X = Math.Clamp(at.X, rect.Pivot.X * size.X, Math.Max(rect.Pivot.X * size.X, room.Width - ((1 - rect.Pivot.X) * size.X)));
            at.Y = Math.Clamp(at.Y, rect.Pivot.Y * size.Y, Math.Max(rect.Pivot.Y * size.Y, room.Height - ((1 - rect.Pivot.Y) * size.Y)));
        }

        rect.AnchoredPosition = at;
    }
}
