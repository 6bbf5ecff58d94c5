namespace Norvale.MakerService.Inbox;

/// <summary>One page of the received projects, newest first, and how many match in all.</summary>
public sealed record InboxPage(IReadOnlyList<ReceivedProject> Projects, int Total, int PageNumber, int PageSize)
{
    public int PageCount => Math.Max(1, (Total + PageSize - 1) / PageSize);
}
