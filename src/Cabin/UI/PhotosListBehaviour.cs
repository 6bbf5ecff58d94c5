using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>The project's photos in the order they were taken, one entry each under its node.</summary>
public sealed class PhotosListBehaviour : CabinDependantBehaviour
{
    public Template? ListItemTemplate;

    public PhotosBehaviour? PhotosBehaviour;

    /// <summary>The text of an entry's button, {0} its number in the list.</summary>
    public string EntryFormat = "{0}";

    public void UpdateList()
    {
        foreach (var child in Node.Children.ToArray())
        {
            // Gone at once, so the new entries are the only ones the list holds from now on.
            child.SetActive(false);
            Destroy(child);
        }

        if (ListItemTemplate is null)
        {
            return;
        }

        var number = 0;
        foreach (var photo in CabinSettings.PhotoAddreses ?? Array.Empty<PhotoAddress>())
        {
            number++;
            var item = ListItemTemplate.Instantiate<PhotoListItemComponent>(Node);
            if (item is not null)
            {
                item.PhotoAddress = photo.Address;
                item.PhotosBehaviour = PhotosBehaviour;
                if (item.Node.GetComponent<Button>() is { } button)
                {
                    button.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, EntryFormat, number);
                }
            }
        }
    }

    protected override void OnEnable() => UpdateList();
}
