namespace Norvale.MakerService;

/// <summary>A customer account of Maker:Users; the service stores it in the database at start (CustomerAccounts).</summary>
public sealed class MakerUser
{
    public string Login { get; set; } = string.Empty;

    public string Password { get; set; } = string.Empty;

    /// <summary>The id the login answers with; the program sends it with every later request.</summary>
    public string Id { get; set; } = string.Empty;
}
