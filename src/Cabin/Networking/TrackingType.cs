namespace Norvale.Networking;

/// <summary>The usage events the service counts; the event's name is the enumerator's name.</summary>
public enum TrackingType
{
    start = 0,
    sent = 1,
    save = 2,
}
