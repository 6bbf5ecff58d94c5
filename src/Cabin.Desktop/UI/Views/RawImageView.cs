/*
 * Shows a texture area in two steps: the region helper supplies the picture for the area, and a
 * widget scale of 1 or -1 about its centre mirrors it. Visual depends on the last update, so it
 * must be read after Update, as the bridge's walk does.
 */
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using MyraImage = Myra.Graphics2D.UI.Image;

namespace Norvale.Desktop.UI.Views;

/// <summary>A raw image: a texture through its texture area; a negative extent or a mirrored parent flips it.</summary>
internal sealed class RawImageView : ControlView
{
    private readonly RawImage raw;
    private readonly ViewContext context;
    private readonly MyraImage widget = WidgetSync.Fill(new MyraImage { ResizeMode = ImageResizeMode.Stretch, TransformOrigin = new Vector2(0.5f, 0.5f) });
    private readonly SpriteRegion region = new();
    private bool shows;

    public RawImageView(RawImage raw, ViewContext context)
    {
        this.raw = raw;
        this.context = context;
    }

    public override Widget? Visual => shows ? widget : null;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        var uv = raw.UvRect;
        var picture = region.Of(context.Textures, raw.Texture, uv);
        shows = picture is not null;
        // The widget keeps its old picture, but Visual is now null, so the walk leaves it out of
        // the panel.
        if (picture is null)
        {
            return;
        }

        if (!ReferenceEquals(widget.Renderable, picture))
        {
            widget.Renderable = picture;
        }

        var colour = CabinTheme.ToColor(raw.Color);
        if (widget.Color != colour)
        {
            widget.Color = colour;
        }

        // Two horizontal mirrorings cancel out: a negative width under a negative X scale gives
        // false, so the scale stays 1.
        var flipX = (uv.Width < 0) != (raw.Transform.LossyScale.X < 0);
        var flipY = uv.Height < 0;
        var flips = new Vector2(flipX ? -1 : 1, flipY ? -1 : 1);
        if (widget.Scale != flips)
        {
            widget.Scale = flips;
        }
    }
}
