using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using MyraImage = Myra.Graphics2D.UI.Image;
using UiImage = Norvale.Engine.UI.Image;

namespace Norvale.Desktop.UI.Views;

/// <summary>An image: its sprite tinted by its colour, or without a sprite its node panel in the plain colour.</summary>
internal sealed class ImageView(UiImage image, ViewContext context) : ControlView
{
    private readonly MyraImage widget = WidgetSync.Fill(new MyraImage { ResizeMode = ImageResizeMode.Stretch });
    private readonly SpriteRegion region = new();
    private bool showsSprite;

    public override Widget? Visual => showsSprite ? widget : null;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        var sprite = region.Of(context.Textures, image.Sprite);
        showsSprite = sprite is not null;
        if (sprite is null)
        {
            node.SetBackground(context.Theme.Fill(image.Color));
            return;
        }

        node.SetBackground(null);
        if (!ReferenceEquals(widget.Renderable, sprite))
        {
            widget.Renderable = sprite;
        }

        var colour = CabinTheme.ToColor(image.Color);
        if (widget.Color != colour)
        {
            widget.Color = colour;
        }

        var mode = image.PreserveAspect ? ImageResizeMode.KeepAspectRatio : ImageResizeMode.Stretch;
        if (widget.ResizeMode != mode)
        {
            widget.ResizeMode = mode;
        }
    }
}
