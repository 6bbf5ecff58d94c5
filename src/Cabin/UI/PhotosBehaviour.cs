using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>One photo of the project at full size, with its delete button.</summary>
public sealed class PhotosBehaviour : CabinDependantBehaviour
{
    public Image? PhotoPreview;

    public EventHook PhotoDeleted { get; } = new();

    private string? currentPhotoPath;

    public string? CurrentPhotoPath => currentPhotoPath;

    public void ShowPhotoAtPath(string path)
    {
        Node.SetActive(true);
        currentPhotoPath = path;
        if (PhotoFiles.Resolve(path) is not { } full)
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"PhotosBehaviour::Photo {full} cannot be read: {ex.Message}");
            return;
        }

        var texture = new Texture2D(1, 1) { Name = Path.GetFileName(full) };
        if (!texture.LoadImage(bytes))
        {
            Debug.LogWarning($"PhotosBehaviour::Photo {full} is no picture.");
            return;
        }

        if (PhotoPreview is not null)
        {
            PhotoPreview.Sprite = Sprite.Create(texture, new PixelRect(0, 0, texture.Width, texture.Height), Vector2.Zero);
            PhotoPreview.PreserveAspect = true;
        }
    }

    public void ShowLastPhoto()
    {
        if (CabinSettings.PhotoAddreses is { Length: > 0 } photos)
        {
            ShowPhotoAtPath(photos[^1].Address);
        }
    }

    public void DeletePhoto()
    {
        PhotoFiles.Remove(CabinSettings, currentPhotoPath);
        currentPhotoPath = null;
        PhotoDeleted.Invoke();
    }
}
