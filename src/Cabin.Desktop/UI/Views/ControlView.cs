using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using Joystick = Norvale.Engine.UI.Joystick;
using Slider = Norvale.Engine.UI.Slider;
using UiButton = Norvale.Engine.UI.Button;
using UiImage = Norvale.Engine.UI.Image;
using UiLabel = Norvale.Engine.UI.Label;

namespace Norvale.Desktop.UI.Views;

/// <summary>
/// The widgets that show one kind of control, made once when the view is chosen and then only
/// updated where the model changed.
/// </summary>
internal abstract class ControlView
{
    /// <summary>The widget drawn below the node's children, or null (the node panel's background may show the control).</summary>
    public abstract Widget? Visual { get; }

    /// <summary>Brings the widgets up to the control; <paramref name="scale"/> is the canvas's pixels per unit.</summary>
    public abstract void Update(NodeView node, ScreenRect rect, float scale);

    /// <summary>The view for a control, chosen once per control; a node without one is an empty panel.</summary>
    public static ControlView For(UIControl? control, ViewContext context) => control switch
    {
        UiImage image => new ImageView(image, context),
        RawImage raw => new RawImageView(raw, context),
        ScrollView view => new ScrollPanelView(view, context),
        UiLabel label => new LabelView(label, context),
        UiButton button => new ButtonView(button, context),
        Toggle toggle => new ToggleView(toggle, context),
        TextInputField field => new TextFieldView(field, context),
        Slider slider => new SliderView(slider, context),
        Joystick stick => new JoystickView(stick, context),
        _ => EmptyPanelView.Instance,
    };
}
