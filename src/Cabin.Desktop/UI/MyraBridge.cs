using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;
using Norvale.Desktop.Rendering;
using Norvale.Engine;
using Norvale.Engine.UI;
using MyraButton = Myra.Graphics2D.UI.Button;
using MyraImage = Myra.Graphics2D.UI.Image;
using MyraLabel = Myra.Graphics2D.UI.Label;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;
using Joystick = Norvale.Engine.UI.Joystick;
using Slider = Norvale.Engine.UI.Slider;
using UiButton = Norvale.Engine.UI.Button;
using UiImage = Norvale.Engine.UI.Image;
using UiLabel = Norvale.Engine.UI.Label;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = System.Numerics.Vector2;
using UiColor = Norvale.Engine.Rendering.Color;
using TextAnchor = Norvale.Engine.Rendering.TextAnchor;

namespace Norvale.Desktop.UI;

/// <summary>
/// Shows the engine's UI model with Myra. Every frame <see cref="Sync"/> feeds the mouse and
/// keyboard into the model, then mirrors every visible control into a widget at its rectangle
/// (one Myra panel per UI node, nested as the nodes are). The model stays the one truth: presses
/// are hit tested and routed by the model, exactly as in the headless tests; Myra draws and
/// edits the text of the focused field.
/// </summary>
public sealed class MyraBridge : IDisposable
{
    private readonly Game game;
    private readonly MyraDesktop desktop;
    private readonly Panel root;
    private readonly CabinTheme theme;
    private readonly Dictionary<Node, Mirror> mirrors = new();
    private readonly List<Widget> childBuffer = new();
    private readonly Texture2D disc;
    private readonly GpuTextures textures;
    private MouseState previousMouse;
    private bool syncing;
    private KeyboardState previousKeys;

    /// <param name="game">The window the UI draws in.</param>
    /// <param name="textures">The host's GPU texture cache, shared with the scene renderer.</param>
    public MyraBridge(Game game, GpuTextures textures)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.textures = textures ?? throw new ArgumentNullException(nameof(textures));
        MyraEnvironment.Game = game;
        theme = new CabinTheme();
        theme.Apply();
        root = new Panel();
        desktop = new MyraDesktop { Root = root };
        disc = MakeDisc(game.GraphicsDevice, 64);
        previousMouse = Mouse.GetState();
    }

    public CabinTheme Theme => theme;

    /// <summary>Mirrors of the model's nodes currently on screen (tests look at it).</summary>
    public int WidgetCount => mirrors.Count;

    /// <summary>Feeds this frame's input into the model and mirrors the model into widgets; call after the engine's update.</summary>
    public void Sync()
    {
        var size = ScreenSize;
        UiEvents.ScreenSize = new XnaVector2(size.X, size.Y);
        FeedPointer(size.Y);
        FeedEnter();

        syncing = true;
        try
        {
            MirrorModel();
        }
        finally
        {
            syncing = false;
        }

        var focused = UiEvents.FocusedField;
        var wanted = focused is not null && mirrors.TryGetValue(focused.Node, out var m) ? m.TextBox : null;
        if (desktop.FocusedKeyboardWidget != wanted)
        {
            desktop.FocusedKeyboardWidget = wanted;
        }
    }

    /// <summary>How often the focused text box's caret blinks, in seconds; infinity while no text box has the focus.</summary>
    public double CaretBlinkSeconds => desktop.FocusedKeyboardWidget is TextBox box ? box.BlinkIntervalInMs / 1000.0 : double.PositiveInfinity;

    /// <summary>Draws the widgets over the scene; call after the scene is drawn.</summary>
    public void Render() => desktop.Render();

    /// <summary>Whether the window pixel (top-left origin) lies on a control or a modal blocker.</summary>
    public bool IsPointerOverUi(int x, int yTopLeft) => UiEvents.IsPointerOverUi(ToScreen(x, yTopLeft, ScreenSize.Y));

    /// <summary>Whether a press at the window pixel belongs to the UI rather than the scene (catalog drag sources pass it on).</summary>
    public bool PressBeginsOnUi(int x, int yTopLeft) => UiEvents.PressBeginsOnUi(ToScreen(x, yTopLeft, ScreenSize.Y));

    public void Dispose()
    {
        desktop.Dispose();
        disc.Dispose();
        theme.Dispose();
    }

    /// <summary>The centre of a window pixel in the model's screen space (origin bottom left, y up).</summary>
    public static XnaVector2 ToScreen(int x, int yTopLeft, int screenHeight) => new(x + 0.5f, screenHeight - yTopLeft - 0.5f);

    private Point ScreenSize
    {
        get
        {
            var pp = game.GraphicsDevice.PresentationParameters;
            return new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    // ---- Input ----------------------------------------------------------------------------

    private void FeedPointer(int height)
    {
        var mouse = Mouse.GetState();
        var position = ToScreen(mouse.X, mouse.Y, height);
        var wasDown = previousMouse.LeftButton == ButtonState.Pressed;
        var isDown = mouse.LeftButton == ButtonState.Pressed;
        if (isDown && !wasDown)
        {
            UiEvents.Press(position);
        }
        else if (isDown)
        {
            UiEvents.Move(position);
        }
        else if (wasDown)
        {
            UiEvents.Release(position);
        }

        var wheel = mouse.ScrollWheelValue - previousMouse.ScrollWheelValue;
        if (wheel != 0)
        {
            UiEvents.Scroll(position, wheel / 120f);
        }

        previousMouse = mouse;
    }

    private void FeedEnter()
    {
        // Myra's single-line text box keeps Enter to itself, so the key is read here.
        var keys = Keyboard.GetState();
        if (keys.IsKeyDown(Keys.Enter) && !previousKeys.IsKeyDown(Keys.Enter) && UiEvents.FocusedField is not null)
        {
            UiEvents.Submit();
        }

        previousKeys = keys;
    }

    private void OnTextEdited(TextInputField field, string text)
    {
        if (!syncing && field.IsActiveAndEnabled)
        {
            field.ReplaceTextByUser(text);
        }
    }

    // ---- Mirroring ------------------------------------------------------------------------

    private void MirrorModel()
    {
        foreach (var mirror in mirrors.Values)
        {
            mirror.Seen = false;
        }

        childBuffer.Clear();
        foreach (var canvas in UiEvents.System.RootCanvases)
        {
            var mirror = Visit(canvas.Node, new ScreenRect(0, 0, ScreenSize.X, ScreenSize.Y));
            if (mirror is not null)
            {
                childBuffer.Add(mirror.Panel);
            }
        }

        SetChildren(root.Widgets, childBuffer);

        foreach (var (node, mirror) in mirrors.Where(static p => !p.Value.Seen).ToArray())
        {
            mirrors.Remove(node);
            mirror.Panel.RemoveFromParent();
        }
    }

    private Mirror? Visit(Node node, ScreenRect parentRect)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        var rt = node.GetComponent<RectTransform>();
        var rect = rt?.ScreenRect ?? parentRect;
        if (!mirrors.TryGetValue(node, out var mirror))
        {
            mirror = new Mirror(new Panel());
            mirrors[node] = mirror;
        }

        mirror.Seen = true;
        var panel = mirror.Panel;
        panel.Left = (int)MathF.Round(rect.X - parentRect.X);
        panel.Top = (int)MathF.Round(parentRect.YMax - rect.YMax);
        panel.Width = Math.Max(0, (int)MathF.Round(rect.Width));
        panel.Height = Math.Max(0, (int)MathF.Round(rect.Height));
        panel.ClipToBounds = rt?.ClipChildren ?? false;

        var scale = node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var control = FirstVisibleControl(node);
        var visual = UpdateVisual(mirror, control, rect, scale);

        var children = new List<Widget>();
        if (visual is not null)
        {
            children.Add(visual);
        }

        foreach (var child in node.Children)
        {
            var childMirror = Visit(child, rect);
            if (childMirror is not null)
            {
                children.Add(childMirror.Panel);
            }
        }

        SetChildren(panel.Widgets, children);
        return mirror;
    }

    private static UIControl? FirstVisibleControl(Node node)
    {
        foreach (var c in node.Components)
        {
            if (c is UIControl control && control.IsActiveAndEnabled)
            {
                return control;
            }
        }

        return null;
    }

    private Widget? UpdateVisual(Mirror mirror, UIControl? control, ScreenRect rect, float scale)
    {
        var panel = mirror.Panel;
        panel.Background = null;
        if (control != mirror.Control)
        {
            mirror.Reset(control);
        }

        switch (control)
        {
            case UiImage image:
                if (UiTextureRegions.Region(textures, image.Sprite) is { } sprite)
                {
                    var widget = mirror.Image ??= Fill(new MyraImage { ResizeMode = ImageResizeMode.Stretch });
                    widget.Renderable = sprite;
                    widget.Color = ToColor(image.Color);
                    widget.ResizeMode = image.PreserveAspect ? ImageResizeMode.KeepAspectRatio : ImageResizeMode.Stretch;
                    return widget;
                }

                panel.Background = Brush(image.Color);
                return null;
            case RawImage raw:
                return UpdateRawImage(mirror, raw);
            case ScrollView view:
                panel.Background = Brush(view.Color);
                return null;
            case UiLabel label:
                return UpdateLabel(mirror.Label ??= new MyraLabel(), label.Text, label.FontSize * scale, label.Bold, label.Color, label.Alignment, label.Wrap, label.IsActiveAndEnabled);
            case UiButton button:
                return UpdateButton(mirror, button, scale);
            case Toggle toggle:
                return UpdateToggle(mirror, toggle, rect, scale);
            case TextInputField field:
                return UpdateField(mirror, field, scale);
            case Slider slider:
                return UpdateSlider(mirror, slider, rect);
            case Joystick stick:
                return UpdateJoystick(mirror, stick, rect);
            default:
                return null;
        }
    }

    private Widget? UpdateRawImage(Mirror mirror, RawImage raw)
    {
        if (textures.Get(raw.Texture) is not { } texture)
        {
            return null;
        }

        var uv = raw.UvRect;
        var widget = mirror.Image ??= Fill(new MyraImage { ResizeMode = ImageResizeMode.Stretch });
        widget.Renderable = new TextureRegion(texture, UiTextureRegions.UvSourceRectangle(uv, texture.Width, texture.Height));
        widget.Color = ToColor(raw.Color);

        // A negative extent of the texture area, or a mirrored parent, flips the picture.
        var lossy = raw.Transform.LossyScale;
        var flipX = (uv.Width < 0) != (lossy.X < 0);
        var flipY = uv.Height < 0;
        widget.Scale = new Vector2(flipX ? -1 : 1, flipY ? -1 : 1);
        widget.TransformOrigin = new Vector2(0.5f, 0.5f);
        return widget;
    }

    private MyraLabel UpdateLabel(MyraLabel widget, string text, float pixels, bool bold, UiColor color, TextAnchor alignment, bool wrap, bool enabled)
    {
        widget.Text = text;
        widget.Font = theme.Font(pixels, bold);
        widget.TextColor = ToColor(color);
        widget.Wrap = wrap;
        widget.Enabled = enabled;
        widget.HorizontalAlignment = HorizontalAlignment.Stretch;
        widget.TextAlign = ((int)alignment % 3) switch
        {
            0 => TextHorizontalAlignment.Left,
            1 => TextHorizontalAlignment.Center,
            _ => TextHorizontalAlignment.Right,
        };
        widget.VerticalAlignment = ((int)alignment / 3) switch
        {
            0 => VerticalAlignment.Top,
            1 => VerticalAlignment.Center,
            _ => VerticalAlignment.Bottom,
        };
        return widget;
    }

    private Widget UpdateButton(Mirror mirror, UiButton button, float scale)
    {
        var widget = mirror.Button ??= Fill(new MyraButton());
        widget.Enabled = button.Interactable;

        // Myra keeps its own pressed look; the model's press decides what a click does.
        widget.IsPressed = false;
        if (button.Text.Length > 0)
        {
            var caption = mirror.Caption ??= new MyraLabel();
            UpdateLabel(caption, button.Text, CabinTheme.BodyFontSize * scale, true, ToUiColor(CabinTheme.OnAccent), TextAnchor.MiddleCenter, false, button.Interactable);
            widget.Content = caption;
        }
        else
        {
            widget.Content = null;
        }

        return widget;
    }

    private Widget UpdateToggle(Mirror mirror, Toggle toggle, ScreenRect rect, float scale)
    {
        var holder = mirror.Holder ??= Fill(new Panel());
        var boxSize = (int)MathF.Round(Math.Min(rect.Height, 22 * scale));
        var box = mirror.Box ??= new Panel { VerticalAlignment = VerticalAlignment.Center, BorderThickness = new Thickness(2) };
        box.Width = boxSize;
        box.Height = boxSize;
        box.Left = (int)MathF.Round(6 * scale);
        box.Background = new SolidBrush(toggle.IsOn ? CabinTheme.Accent : CabinTheme.Surface);
        box.Border = new SolidBrush(toggle.Interactable ? CabinTheme.Accent : CabinTheme.Disabled);
        var mark = mirror.Label ??= new MyraLabel();
        UpdateLabel(mark, toggle.IsOn ? "\u2713" : string.Empty, boxSize * 0.8f, true, ToUiColor(CabinTheme.OnAccent), TextAnchor.MiddleCenter, false, true);
        SetChildren(box.Widgets, [mark]);

        var caption = mirror.Caption ??= new MyraLabel();
        UpdateLabel(caption, toggle.Text, CabinTheme.BodyFontSize * scale, false, ToUiColor(CabinTheme.Text), TextAnchor.MiddleLeft, false, toggle.Interactable);
        caption.Left = box.Left + boxSize + (int)MathF.Round(8 * scale);
        SetChildren(holder.Widgets, toggle.Text.Length > 0 ? [box, caption] : [box]);
        return holder;
    }

    private Widget UpdateField(Mirror mirror, TextInputField field, float scale)
    {
        var box = mirror.TextBox;
        if (box is null)
        {
            box = Fill(new TextBox { TextVerticalAlignment = VerticalAlignment.Center });
            box.TextChangedByUser += (_, e) => OnTextEdited(field, e.NewValue ?? string.Empty);
            mirror.TextBox = box;
        }

        if (box.Text != field.Text)
        {
            var cursor = box.CursorPosition;
            box.Text = field.Text;
            box.CursorPosition = Math.Min(cursor, field.Text.Length);
        }

        box.HintText = field.Placeholder;
        box.Readonly = field.ReadOnly || !field.Interactable;
        box.PasswordField = field.ContentType == InputContentType.Password;
        box.Font = theme.Font(field.FontSize * scale);
        box.TextColor = ToColor(field.TextColor);
        box.FocusedTextColor = box.TextColor;
        var background = UiTextureRegions.Region(textures, field.BackgroundSprite);
        var tinted = field.BackgroundColor * field.Tint;
        IBrush brush = background is not null ? background : new SolidBrush(ToColor(tinted));
        box.Background = brush;
        box.FocusedBackground = brush;
        box.Enabled = field.Interactable;
        return box;
    }

    private Widget UpdateSlider(Mirror mirror, Slider slider, ScreenRect rect)
    {
        var holder = mirror.Holder ??= Fill(new Panel());
        var width = (int)MathF.Round(rect.Width);
        var height = (int)MathF.Round(rect.Height);
        var track = mirror.Box ??= new Panel { VerticalAlignment = VerticalAlignment.Center, Background = new SolidBrush(CabinTheme.Border) };
        track.Width = width;
        track.Height = Math.Max(4, height / 6);
        var thumbSize = Math.Max(12, Math.Min(height, CabinTheme.MinHitTarget / 2));
        var thumb = mirror.Knob ??= new MyraImage { VerticalAlignment = VerticalAlignment.Center, Renderable = new TextureRegion(disc) };
        thumb.Width = thumbSize;
        thumb.Height = thumbSize;
        thumb.Left = (int)MathF.Round((slider.NormalizedValue * width) - (thumbSize / 2f));
        thumb.Color = slider.Interactable ? CabinTheme.Accent : CabinTheme.Disabled;
        SetChildren(holder.Widgets, [track, thumb]);
        return holder;
    }

    private Widget UpdateJoystick(Mirror mirror, Joystick stick, ScreenRect rect)
    {
        var holder = mirror.Holder ??= Fill(new Panel());
        var diameter = (int)MathF.Round(Math.Min(rect.Width, rect.Height));
        var ring = mirror.Image ??= new MyraImage
        {
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Renderable = new TextureRegion(disc),
            Color = new XnaColor(CabinTheme.Surface, 0.55f),
        };
        ring.Width = diameter;
        ring.Height = diameter;
        var knobSize = diameter * 2 / 5;
        var knob = mirror.Knob ??= new MyraImage { Renderable = new TextureRegion(disc) };
        knob.Width = knobSize;
        knob.Height = knobSize;
        var radius = diameter / 2f * stick.HandleRange;
        knob.Left = (int)MathF.Round((rect.Width / 2) + (stick.Direction.X * radius) - (knobSize / 2f));
        knob.Top = (int)MathF.Round((rect.Height / 2) - (stick.Direction.Y * radius) - (knobSize / 2f));
        knob.Color = stick.IsHeld ? CabinTheme.AccentPressed : CabinTheme.Accent;
        SetChildren(holder.Widgets, [ring, knob]);
        return holder;
    }

    private static T Fill<T>(T widget) where T : Widget
    {
        widget.HorizontalAlignment = HorizontalAlignment.Stretch;
        widget.VerticalAlignment = VerticalAlignment.Stretch;
        return widget;
    }

    private static void SetChildren(IList<Widget> widgets, IReadOnlyList<Widget> wanted)
    {
        if (widgets.SequenceEqual(wanted))
        {
            return;
        }

        widgets.Clear();
        foreach (var w in wanted)
        {
            w.RemoveFromParent();
            widgets.Add(w);
        }
    }

    private static IBrush? Brush(UiColor color) => color.A <= 0 ? null : new SolidBrush(ToColor(color));

    private static XnaColor ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);

    private static UiColor ToUiColor(XnaColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static Texture2D MakeDisc(GraphicsDevice device, int size)
    {
        var pixels = new XnaColor[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                var alpha = Math.Clamp(r - d, 0f, 1f);
                pixels[(y * size) + x] = XnaColor.White * alpha;
            }
        }

        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>The widgets that show one UI node.</summary>
    private sealed class Mirror(Panel panel)
    {
        public Panel Panel { get; } = panel;

        public bool Seen { get; set; }

        public UIControl? Control { get; private set; }

        public MyraImage? Image { get; set; }

        public MyraImage? Knob { get; set; }

        public MyraLabel? Label { get; set; }

        public MyraLabel? Caption { get; set; }

        public MyraButton? Button { get; set; }

        public TextBox? TextBox { get; set; }

        public Panel? Holder { get; set; }

        public Panel? Box { get; set; }

        public void Reset(UIControl? control)
        {
            Control = control;
            Image = null;
            Knob = null;
            Label = null;
            Caption = null;
            Button = null;
            TextBox = null;
            Holder = null;
            Box = null;
        }
    }
}
