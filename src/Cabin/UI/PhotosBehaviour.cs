using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// One photo of the project as large as its place allows, with its delete button: a photo larger
/// than the place is shrunk to fit it whole, at its own aspect ratio, and none is enlarged past one
/// photo pixel per screen pixel.
/// </summary>
public sealed class PhotosBehaviour : CabinDependantBehaviour
{
    public Image? PhotoPreview;

    /// <summary>Where the photo may go; the preview is centred in it.</summary>
    public RectTransform? PhotoPlace;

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
            if (PhotoPlace is not null)
            {
                var pixelsPerUnit = PhotoPlace.Canvas?.ScaleFactor ?? 1f;
                PhotoPreview.RectTransform.SizeDelta = FittedSize(new Vector2(texture.Width, texture.Height) / pixelsPerUnit, PhotoPlace.Rect.Size);
            }
        }
    }

    /// <summary>A photo of <paramref name="natural"/> size shrunk, keeping its shape, to fit <paramref name="place"/>; never enlarged.</summary>
    public static Vector2 FittedSize(Vector2 natural, Vector2 place)
    {
        if (natural.X <= 0 || natural.Y <= 0)
        {
            return Vector2.Zero;
        }

        var scale = MathF.Min(1f, MathF.Min(place.X / natural.X, place.Y / natural.Y));
        return natural * MathF.Max(0, scale);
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
