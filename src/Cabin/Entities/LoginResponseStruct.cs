namespace Norvale.Entities;

/// <summary>The service's answer to a successful login; field names are those of its JSON.</summary>
public struct LoginResponseStruct
{
    public string? id;
    public string? userId;
    public string? userName;
    public string? userPassword;
}
