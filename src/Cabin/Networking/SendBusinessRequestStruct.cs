namespace Norvale.Networking;

/// <summary>The body of a request to become a partner of the maker.</summary>
public struct SendBusinessRequestStruct
{
    public const string BecomePartnerAction = "send_become_partner";

    public string action;
    public string company;
    public string email;
    public string phone;
}
