using Norvale.Engine.Rendering;

namespace Norvale.Art;

/// <summary>
/// The colours of the app's controls, shared by every scene and panel: dark warm text, a quieter
/// text for hints, one warning red, white panels over a dimmed backdrop and the paper tone of
/// the pages. The plan's drawing has its own <see cref="PlanPalette"/>.
/// </summary>
public static class UiPalette
{
    public static readonly Color Text = new(0.16f, 0.15f, 0.13f);
    public static readonly Color Muted = new(0.42f, 0.41f, 0.38f);
    public static readonly Color Warning = new(0.62f, 0.18f, 0.12f);

    /// <summary>Headings and success: the maker's green.</summary>
    public static readonly Color Accent = new(0.176f, 0.314f, 0.231f);

    /// <summary>Dims what lies behind a modal panel.</summary>
    public static readonly Color Backdrop = new(0.12f, 0.12f, 0.1f, 0.28f);

    public static readonly Color Panel = new(1f, 1f, 1f, 1f);

    /// <summary>The warm paper tone of pages, lists and catalog entries.</summary>
    public static readonly Color Page = new(0.965f, 0.957f, 0.937f);

    public static readonly Color Toolbar = new(1f, 1f, 1f, 0.96f);
    public static readonly Color ToolbarEdge = new(0.85f, 0.84f, 0.81f);
    public static readonly Color Sidebar = new(1f, 1f, 1f, 0.94f);

    /// <summary>A saved project's entry on the start page, and its white text.</summary>
    public static readonly Color ListEntry = new(0.933f, 0.918f, 0.886f);
    public static readonly Color ListEntryText = new(1f, 1f, 1f);
    public static readonly Color FieldBackground = new(0.985f, 0.98f, 0.97f);

    /// <summary>A tooltip's box and its text.</summary>
    public static readonly Color Tooltip = new(0.2f, 0.19f, 0.17f, 0.96f);
    public static readonly Color TooltipText = new(1f, 1f, 1f);
}
