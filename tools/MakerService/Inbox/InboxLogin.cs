namespace Norvale.MakerService.Inbox;

/// <summary>The maker's credentials for the inbox pages; the password only as a <see cref="PasswordHash"/> text.</summary>
public sealed class InboxLogin
{
    public string Login { get; set; } = string.Empty;

    public string PasswordHash { get; set; } = string.Empty;

    public bool IsConfigured => Login.Length > 0 && PasswordHash.Length > 0;
}
