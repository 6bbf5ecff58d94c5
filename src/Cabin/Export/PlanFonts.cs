using PdfSharp.Fonts;

namespace Norvale.Export;

/// <summary>
/// The typeface of exported plans: the DejaVu fonts the app ships beside its executable. It is
/// also PDFsharp's font resolver, since Linux has no font folder PDFsharp knows.
/// </summary>
public sealed class PlanFonts : IFontResolver
{
    public const string Family = "DejaVu Sans";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly object Gate = new();
    private static PlanFonts? shared;

    private PlanFonts(string folder)
    {
        Regular = Load(folder, RegularFile);
        Bold = Load(folder, BoldFile);
    }

    public PlanFace Regular { get; }

    public PlanFace Bold { get; }

    /// <summary>The folder the app's fonts are copied to.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The fonts, loaded once per process and installed as PDFsharp's resolver.</summary>
    public static PlanFonts Shared
    {
        get
        {
            lock (Gate)
            {
                if (shared is null)
                {
                    var fonts = new PlanFonts(DefaultFolder);
                    // PDFsharp takes one resolver per process; another one there first stays.
                    GlobalFontSettings.FontResolver ??= fonts;
                    shared = fonts;
                }

                return shared;
            }
        }
    }

    public PlanFace Face(bool bold) => bold ? Bold : Regular;

    public FontResolverInfo? ResolveTypeface(string familyName, bool bold, bool italic) =>
        string.Equals(familyName, Family, StringComparison.OrdinalIgnoreCase) ? new FontResolverInfo(Face(bold).FaceName) : null;

    public byte[]? GetFont(string faceName) =>
        faceName == Regular.FaceName ? Regular.Data : faceName == Bold.FaceName ? Bold.Data : null;

    private static PlanFace Load(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The export needs the font {file}, which is missing from {folder}.", path);
        }

        return new PlanFace(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(path));
    }
}
