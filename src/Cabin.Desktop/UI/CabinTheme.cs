using FontStashSharp;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI.Styles;
using Norvale.Art;
using UiColor = Norvale.Engine.Rendering.Color;

namespace Norvale.Desktop.UI;

/// <summary>
/// The program's one look: a light page, a forest-green accent, DejaVu Sans at 15-16 px, and
/// hit targets of at least <see cref="MinHitTarget"/> pixels. Every screen is drawn with it.
/// </summary>
public sealed class CabinTheme : IDisposable
{
    public const int BodyFontSize = 16;
    public const int MinHitTarget = 40;
    public const string FontFolder = "Fonts";
    public const string RegularFontFile = "DejaVuSans.ttf";
    public const string BoldFontFile = "DejaVuSans-Bold.ttf";

    // The page and text colours are the app's own (UiPalette), so a control and the label beside it match.
    public static readonly Color Page = ToColor(UiPalette.Page);
    public static readonly Color Surface = Color.White;
    public static readonly Color Text = ToColor(UiPalette.Text);
    public static readonly Color MutedText = new(115, 110, 102);
    public static readonly Color Border = new(207, 200, 188);
    public static readonly Color Accent = new(45, 90, 61);
    public static readonly Color AccentHover = new(58, 110, 77);
    public static readonly Color AccentPressed = new(35, 72, 49);
    public static readonly Color OnAccent = Color.White;
    public static readonly Color Disabled = new(200, 196, 189);
    public static readonly Color Selection = new(45, 90, 61, 70);

    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly Dictionary<(int Size, bool Bold), SpriteFontBase> fonts = new();
    private readonly Dictionary<uint, SolidBrush> brushes = new();

    public CabinTheme(string? fontFolder = null)
    {
        var folder = fontFolder ?? Path.Combine(AppContext.BaseDirectory, FontFolder);
        regular = Load(Path.Combine(folder, RegularFontFile));
        bold = Load(Path.Combine(folder, BoldFontFile));
    }

    /// <summary>The font at a pixel size; sizes are cached, since glyph atlases are per size.</summary>
    public SpriteFontBase Font(float size, bool isBold = false)
    {
        var pixels = Math.Clamp((int)MathF.Round(size), 6, 200);
        if (!fonts.TryGetValue((pixels, isBold), out var font))
        {
            font = (isBold ? bold : regular).GetFont(pixels);
            fonts[(pixels, isBold)] = font;
        }

        return font;
    }

    /// <summary>One brush per colour, kept: widgets compare brushes by reference, and a new one every frame is garbage.</summary>
    public SolidBrush Brush(Color color)
    {
        if (!brushes.TryGetValue(color.PackedValue, out var brush))
        {
            brush = new SolidBrush(color);
            brushes[color.PackedValue] = brush;
        }

        return brush;
    }

    /// <summary>The brush of a model colour; none for a fully transparent one.</summary>
    public IBrush? Fill(UiColor color) => color.A <= 0 ? null : Brush(ToColor(color));

    public static Color ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Makes this look Myra's current stylesheet, so widgets made anywhere pick it up.</summary>
    public Stylesheet Apply()
    {
        var sheet = Stylesheet.Current;
        var body = Font(BodyFontSize);

        sheet.LabelStyle.Font = body;
        sheet.LabelStyle.TextColor = Text;
        sheet.LabelStyle.DisabledTextColor = MutedText;

        var button = sheet.ButtonStyle;
        button.Background = new SolidBrush(Accent);
        button.OverBackground = new SolidBrush(AccentHover);
        button.PressedBackground = new SolidBrush(AccentPressed);
        button.DisabledBackground = new SolidBrush(Disabled);
        button.Padding = new Thickness(14, 8);
        button.MinHeight = MinHitTarget;
        button.LabelStyle = new LabelStyle(sheet.LabelStyle) { Font = Font(BodyFontSize, isBold: true), TextColor = OnAccent, DisabledTextColor = MutedText };

        var box = sheet.TextBoxStyle;
        box.Font = body;
        box.MessageFont = body;
        box.TextColor = Text;
        box.DisabledTextColor = MutedText;
        box.FocusedTextColor = Text;
        box.Background = new SolidBrush(Surface);
        box.FocusedBackground = new SolidBrush(Surface);
        box.Border = new SolidBrush(Border);
        box.FocusedBorder = new SolidBrush(Accent);
        box.BorderThickness = new Thickness(1);
        box.Padding = new Thickness(10, 6);
        box.Selection = new SolidBrush(Selection);

        return sheet;
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }

    private static FontSystem Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The UI font is missing beside the program: {path}", path);
        }

        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }
}
