using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// Attaches a picture file (PNG or JPEG) as a photo of the project, where there is no camera or
/// the picture was taken elsewhere. It is stored like a taken photo: a PNG in the data folder.
/// </summary>
public sealed class PhotoAttachBehaviour : CabinDependantBehaviour
{
    public const long MaxFileBytes = 20L * 1024 * 1024;
    public const string NoFileMessage = "There is no file at this path.";
    public const string TooLargeMessage = "The picture is too large to attach (20 MB at most).";
    public const string NotPictureMessage = "The file is not a PNG or JPEG picture.";
    public const string NotStoredMessage = "The picture could not be stored.";

    public TextInputField? FilePath;

    public Label? Message;

    public EventHook PhotoAttached { get; } = new();

    /// <summary>Attaches the field's file; true when the project has it as its newest photo.</summary>
    public bool Attach()
    {
        var refusal = TryAttach(FormFields.TextOf(FilePath).Trim('"', '\''));
        FormFields.Show(Message, refusal ?? string.Empty);
        if (refusal is not null)
        {
            return false;
        }

        if (FilePath is not null)
        {
            FilePath.Text = string.Empty;
        }

        PhotoAttached.Invoke();
        return true;
    }

    private string? TryAttach(string path)
    {
        byte[] bytes;
        try
        {
            var file = new FileInfo(path);
            if (path.Length == 0 || !file.Exists)
            {
                return NoFileMessage;
            }

            if (file.Length > MaxFileBytes)
            {
                return TooLargeMessage;
            }

            bytes = File.ReadAllBytes(file.FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"PhotoAttachBehaviour::{path} cannot be read: {ex.Message}");
            return NoFileMessage;
        }

        var picture = new Texture2D(1, 1);
        if (!picture.LoadImage(bytes))
        {
            return NotPictureMessage;
        }

        return PhotoFiles.Add(CabinSettings, picture.EncodeToPNG(), keepAtMostThree: true) is null ? NotStoredMessage : null;
    }
}
