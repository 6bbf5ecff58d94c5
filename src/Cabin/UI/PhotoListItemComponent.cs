using Norvale.Engine;

namespace Norvale.UI;

/// <summary>One entry of the photo list; its button shows the photo at full size.</summary>
public sealed class PhotoListItemComponent : Behaviour
{
    public string PhotoAddress = string.Empty;

    public PhotosBehaviour? PhotosBehaviour;

    public void ShowPhoto() => PhotosBehaviour?.ShowPhotoAtPath(PhotoAddress);
}
