using Norvale.Engine.UI;

namespace Norvale.Export;

/// <summary>The file field the save dialogs share: a typed path checked and completed, and the folder picker opened on it.</summary>
public static class ExportFileField
{
    /// <summary>
    /// The full path the field names, with <paramref name="extension"/> added (and shown) when it
    /// has none; null when it names no file (empty, or a folder).
    /// </summary>
    public static string? PathOf(TextInputField file, string extension)
    {
        var path = file.Text.Trim();
        if (path.Length == 0 || path.EndsWith(Path.DirectorySeparatorChar) || Path.GetFileName(path).Length == 0)
        {
            return null;
        }

        if (!Path.HasExtension(path))
        {
            path += extension;
            file.SetTextWithoutNotify(path);
        }

        return ExportDialogBehaviour.Resolve(path);
    }

    /// <summary>Opens the folder picker on the field's folder; the folder chosen keeps the file's name.</summary>
    public static void Browse(FolderBrowserBehaviour browser, TextInputField file, string defaultName, Action changed)
    {
        var typed = file.Text.Trim();
        var current = ExportDialogBehaviour.Resolve(typed.Length == 0 ? defaultName : typed);
        var name = Path.GetFileName(current);
        if (name.Length == 0)
        {
            name = defaultName;
        }

        browser.Open(Path.GetDirectoryName(current) ?? current, folder =>
        {
            file.SetTextWithoutNotify(Path.Combine(folder, name));
            changed();
        });
    }
}
