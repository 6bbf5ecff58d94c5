/*
 * Shows a stick as two tinted copies of the one disc texture from the view context, inside a
 * holder that fills the node's panel. The constructor adds the ring before the knob, so the knob
 * is drawn on top. Each update then sizes both from the node's rectangle and moves the knob by the
 * stick's direction, which is only read here.
 */
using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using Joystick = Norvale.Engine.UI.Joystick;
using MyraImage = Myra.Graphics2D.UI.Image;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Norvale.Desktop.UI.Views;

/// <summary>An on-screen stick: a translucent ring over the area and a knob that follows the direction.</summary>
internal sealed class JoystickView : ControlView
{
    private const float RingOpacity = 0.55f;

    private readonly Joystick stick;
    private readonly Panel holder = WidgetSync.Fill(new Panel());
    private readonly MyraImage ring;
    private readonly MyraImage knob;

    public JoystickView(Joystick stick, ViewContext context)
    {
        this.stick = stick;
        ring = new MyraImage
        {
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Renderable = context.Disc,
            Color = new XnaColor(CabinTheme.Surface, RingOpacity),
        };
        knob = new MyraImage { Renderable = context.Disc };
        holder.Widgets.Add(ring);
        holder.Widgets.Add(knob);
    }

    public override Widget? Visual => holder;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        var diameter = (int)MathF.Round(Math.Min(rect.Width, rect.Height));
        WidgetSync.Size(ring, diameter, diameter);
        var knobSize = diameter * 2 / 5;
        var radius = diameter / 2f * stick.HandleRange;
        // Y is subtracted because the stick's up is positive while widget tops grow downward. In a
        // 200 x 200 area with HandleRange 0.5 and direction (1, 0), the knob is 80 wide and lands
        // at left 110, top 60.
        WidgetSync.Place(
            knob,
            (int)MathF.Round((rect.Width / 2) + (stick.Direction.X * radius) - (knobSize / 2f)),
            (int)MathF.Round((rect.Height / 2) - (stick.Direction.Y * radius) - (knobSize / 2f)),
            knobSize,
            knobSize);
        var colour = stick.IsHeld ? CabinTheme.AccentPressed : CabinTheme.Accent;
        if (knob.Color != colour)
        {
            knob.Color = colour;
        }
    }
}
