namespace Norvale.Entities;

/// <summary>The customer of the current session, once a project form or login has named one.</summary>
public static class UserHolder
{
    public static User? User { get; set; }
}
