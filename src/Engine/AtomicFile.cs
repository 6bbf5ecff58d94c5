using System.Text;

namespace Norvale.Engine;

/// <summary>
/// Writes files so that a crash or a full disk never leaves half a file: the content goes to a
/// temporary file in the same folder, is flushed to disk, and is renamed over the target.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes text as UTF-8 without a byte-order mark. <paramref name="flushToDisk"/> false skips the
    /// wait for the disk: the rename still makes the switch atomic for the program, which is what
    /// matters for a file rewritten every few seconds on the main thread.
    /// </summary>
    public static void WriteAllText(string path, string text, bool flushToDisk = true) => WriteAllBytes(path, Utf8NoBom.GetBytes(text), flushToDisk);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // The temporary name keeps at most 64 characters of the target's, so a target whose name is
        // near the file system's 255-byte limit can still be written.
        var name = Path.GetFileName(full);
        if (name.Length > 64)
        {
            name = name[..(char.IsHighSurrogate(name[63]) ? 63 : 64)];
        }

        var temp = Path.Combine(folder, $".{name}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The temporary file is harmless; the next write uses a new name.
        }
    }
}
