using System.Text;

namespace Norvale.Helpers;

/// <summary>
/// Whether a project name can be the stem of its file name on Linux and on Windows: the name is
/// never a path, never a device, and never a name either system would change or refuse. The stem
/// is always followed by "_data.json", so an empty name, blanks or a trailing full stop still make
/// a sound file name; refusing them would only leave such a project unsaved.
/// </summary>
public static class ProjectNameRules
{
    /// <summary>What the file name adds to the stem.</summary>
    private const string FileSuffix = "_data.json";

    // File systems allow 255 bytes (ext4) or 255 UTF-16 units (NTFS); UTF-8 bytes bound both.
    private const int MaxFileNameBytes = 255;

    private static readonly string[] ReservedDevices = { "CON", "PRN", "AUX", "NUL" };

    public static bool IsUsable(string? name) => Check(name) is null;

    /// <summary>Why <paramref name="name"/> cannot be a project file name, or null when it can.</summary>
    public static string? Check(string? name)
    {
        // A project needs a name to be listed and opened again; "_data.json" would be nobody's.
        if (string.IsNullOrWhiteSpace(name))
        {
            return "the name is empty";
        }

        if (name is "." or "..")
        {
            return "the name is a folder reference";
        }

        foreach (var c in name)
        {
            if (c is '/' or '\\')
            {
                return "the name contains a slash";
            }

            if (char.IsControl(c))
            {
                return "the name contains a control character";
            }

            if (c is ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return $"the name contains '{c}'";
            }
        }

        if (IsReservedDevice(name + FileSuffix))
        {
            return "the name is reserved for a device on Windows";
        }

        if (Encoding.UTF8.GetByteCount(name + FileSuffix) > MaxFileNameBytes)
        {
            return "the name is too long for a file name";
        }

        return null;
    }

    // Windows reserves the device names with any extension too ("CON.txt_data.json"), and ignores
    // trailing spaces before it; "CON_data.json" is an ordinary file.
    private static bool IsReservedDevice(string fileName)
    {
        var stem = fileName[..fileName.IndexOf('.')].TrimEnd(' ');
        foreach (var device in ReservedDevices)
        {
            if (stem.Equals(device, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return stem.Length == 4
            && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
            && stem[3] is >= '1' and <= '9';
    }
}
