namespace Norvale.MakerService.Inbox;

/// <summary>A received project with its comments in order and its photos' paths in order.</summary>
public sealed record ReceivedProjectDetail(ReceivedProject Project, IReadOnlyList<string> Comments, IReadOnlyList<string> PhotoPaths);
