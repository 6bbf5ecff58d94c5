namespace Norvale.Networking;

/// <summary>One text of a request array: {"value": text}.</summary>
public struct JSONStringObject
{
    public string value;

    public JSONStringObject(string value)
    {
        this.value = value;
    }
}
