namespace Norvale.Entities;

/// <summary>A text comment pinned to the plan; of the inherited fields only the position and the entry matter.</summary>
public sealed class Comment : WallObjectCoordinates
{
    public string? CommentText;
}
