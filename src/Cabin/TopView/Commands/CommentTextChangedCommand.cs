using Dunmark.Commands;
using Norvale.Engine;

namespace Norvale.TopView.Commands;

/// <summary>A comment's text changed; undo puts the previous text back. A comment gone since does nothing but keeps its step.</summary>
public sealed class CommentTextChangedCommand : ICommand
{
    public readonly string? previousText;
    public readonly string? newComment;
    public readonly CommentaryBehaviour comment;

    public CommentTextChangedCommand(CommentaryBehaviour comment, string? newText)
    {
        this.comment = comment;
        previousText = comment.CommentText;
        newComment = newText;
    }

    public void Execute() => Apply(newComment);

    public void Undo() => Apply(previousText);

    private void Apply(string? text)
    {
        if (!comment.IsAlive())
        {
            return;
        }

        comment.CommentText = text;
        // A comment without text is not on the plan: undoing its first post takes the marker
        // away and redoing brings it back, text and all; posting an emptied text hides it so undo can restore it.
        var shown = !string.IsNullOrEmpty(text);
        if (comment.Node.ActiveSelf != shown)
        {
            comment.Node.SetActive(shown);
            SerializationBehaviour.Synchronize();
        }

        UpdateHubBehaviour.TriggerUpdateAll();
    }
}
