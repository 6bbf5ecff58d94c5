using Norvale.Engine;

namespace Norvale.Networking;

/// <summary>Lets a scene's event hooks record a usage event.</summary>
public sealed class SendTrackingBehaviour : Behaviour
{
    public void SendTrackingofType(int type) => NetworkHelper.SendTracking((TrackingType)type);
}
