using System.Numerics;

namespace Norvale.Export;

/// <summary>
/// Where the plan goes on the paper and at what scale: the page, the drawing area, the title
/// block and the comment list, and the mapping from the plan's world metres to page
/// millimetres. A plan too large for the chosen scale gets the next scale that fits.
/// </summary>
public sealed class PlanPageLayout
{
    public const float Margin = 10f;
    public const float Gap = 6f;
    public const float SideColumnWidth = 78f;
    public const float BottomBandHeight = 78f;
    public const float TitleBlockHeight = 70f;
    /// <summary>Room for the written scale and the scale bar.</summary>
    public const float ScaleBarBand = 18f;
    public const float MillimetresPerMetre = 1000f;

    /// <summary>The scales offered, then the ones a plan that fits none of them falls back to.</summary>
    public static readonly int[] OfferedScales = [20, 50, 100];
    public static readonly int[] Scales = [20, 50, 100, 200, 500];

    private readonly Vector2 modelCentre;

    public PlanPageLayout(PaperSize paper, PageOrientation orientation, int requestedScale, Vector2 modelMin, Vector2 modelMax)
    {
        if (requestedScale <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(requestedScale), requestedScale, "A scale is 1:n with n above zero.");
        }

        Paper = paper;
        Orientation = orientation;
        RequestedScale = requestedScale;
        var (w, h) = paper == PaperSize.A3 ? (420f, 297f) : (297f, 210f);
        PageSize = orientation == PageOrientation.Landscape ? new Vector2(w, h) : new Vector2(h, w);
        Frame = new PageRect(Margin, Margin, PageSize.X - (2 * Margin), PageSize.Y - (2 * Margin));
        // The drawing takes the frame's whole height (landscape) or width (portrait); the side
        // column or bottom band holds the comments, the scale bar and the title block.
        if (orientation == PageOrientation.Landscape)
        {
            var columnX = Frame.Right - SideColumnWidth;
            Drawing = new PageRect(Frame.X + Gap, Frame.Y + Gap, columnX - Frame.X - (2 * Gap), Frame.Height - (2 * Gap));
            TitleBlock = new PageRect(columnX, Frame.Bottom - TitleBlockHeight, SideColumnWidth, TitleBlockHeight);
            ScaleBox = new PageRect(columnX, TitleBlock.Y - ScaleBarBand, SideColumnWidth, ScaleBarBand);
            Notes = new PageRect(columnX, Frame.Y, SideColumnWidth, ScaleBox.Y - Frame.Y);
        }
        else
        {
            var bandY = Frame.Bottom - BottomBandHeight;
            Drawing = new PageRect(Frame.X + Gap, Frame.Y + Gap, Frame.Width - (2 * Gap), bandY - Frame.Y - (2 * Gap));
            TitleBlock = new PageRect(Frame.Right - SideColumnWidth, bandY, SideColumnWidth, BottomBandHeight);
            ScaleBox = new PageRect(Frame.X, Frame.Bottom - ScaleBarBand, Frame.Width - SideColumnWidth, ScaleBarBand);
            Notes = new PageRect(Frame.X, bandY, Frame.Width - SideColumnWidth, BottomBandHeight - ScaleBarBand);
        }

        modelCentre = (modelMin + modelMax) / 2;
        ModelSize = Vector2.Max(Vector2.Zero, modelMax - modelMin);
        Scale = Scales[^1];
        FitsAtSomeScale = false;
        foreach (var scale in Scales)
        {
            if (scale >= requestedScale && Fits(scale))
            {
                Scale = scale;
                FitsAtSomeScale = true;
                break;
            }
        }
    }

    public PaperSize Paper { get; }

    public PageOrientation Orientation { get; }

    public int RequestedScale { get; }

    /// <summary>The scale the plan is drawn at: 1:<see cref="Scale"/>.</summary>
    public int Scale { get; }

    public bool ScaleChanged => Scale != RequestedScale;

    /// <summary>False when the plan is too large even for the smallest scale; it is drawn at that one, centred.</summary>
    public bool FitsAtSomeScale { get; }

    public Vector2 PageSize { get; }

    /// <summary>The drawing's border.</summary>
    public PageRect Frame { get; }

    public PageRect Drawing { get; }

    public PageRect TitleBlock { get; }

    /// <summary>Where the numbered comment list goes.</summary>
    public PageRect Notes { get; }

    /// <summary>Where the written scale and the scale bar go.</summary>
    public PageRect ScaleBox { get; }

    /// <summary>The plan's extent in metres.</summary>
    public Vector2 ModelSize { get; }

    /// <summary>Page millimetres per world metre at the drawn scale.</summary>
    public float MillimetresPerWorldMetre => MillimetresPerMetre / Scale;

    public bool Fits(int scale) =>
        ModelSize.X * MillimetresPerMetre / scale <= Drawing.Width && ModelSize.Y * MillimetresPerMetre / scale <= Drawing.Height;

    /// <summary>A plan point (metres, y up) on the page (millimetres, y down), the plan centred in the drawing area.</summary>
    public Vector2 ToPage(Vector2 world)
    {
        var d = (world - modelCentre) * MillimetresPerWorldMetre;
        return Drawing.Centre + new Vector2(d.X, -d.Y);
    }

    /// <summary>What the dialog says about the scale: empty when the chosen one is used.</summary>
    public string ScaleNote()
    {
        if (!FitsAtSomeScale)
        {
            return $"The plan is too large for {PaperName} even at 1:{Scale}; it is drawn at 1:{Scale} and cut at the edges.";
        }

        return ScaleChanged ? $"The plan does not fit {PaperName} at 1:{RequestedScale}; it is exported at 1:{Scale}." : string.Empty;
    }

    public string PaperName => $"{Paper} {(Orientation == PageOrientation.Landscape ? "landscape" : "portrait")}";
}
