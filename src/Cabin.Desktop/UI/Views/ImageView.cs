using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using MyraImage = Myra.Graphics2D.UI.Image;
using UiImage = Norvale.Engine.UI.Image;

namespace Norvale.Desktop.UI.Views;

/// <summary>
/// An image: its sprite tinted by its colour, or without a sprite its node panel in the plain
/// colour. A picture that keeps its aspect is placed here in the centred block it fills, and Myra
/// stretches it into that block: Myra's own aspect mode draws a picture wider than tall taller
/// than its widget, past the panel it belongs to.
/// </summary>
internal sealed class ImageView(UiImage image, ViewContext context) : ControlView
{
    private readonly MyraImage widget = new() { ResizeMode = ImageResizeMode.Stretch };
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

        var width = Math.Max(0, (int)MathF.Round(rect.Width));
        var height = Math.Max(0, (int)MathF.Round(rect.Height));
        var block = image.PreserveAspect
            ? UiTextureRegions.AspectFit(width, height, image.Sprite!.Rect.Width, image.Sprite.Rect.Height)
            : new Microsoft.Xna.Framework.Rectangle(0, 0, width, height);
        WidgetSync.Place(widget, block.X, block.Y, block.Width, block.Height);
    }
}
