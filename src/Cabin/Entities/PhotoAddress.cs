namespace Norvale.Entities;

/// <summary>The full path of one photo file of the project.</summary>
public struct PhotoAddress
{
    public string Address;

    public PhotoAddress(string address)
    {
        Address = address;
    }
}
