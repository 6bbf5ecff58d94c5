using System.Diagnostics;
using System.Reflection;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.UI;
using Norvale.Desktop.Input;
using Norvale.Desktop.Rendering;
using Norvale.Desktop.UI.Views;
using Norvale.Engine;
using Norvale.Engine.Input;
using Screen = Norvale.Engine.Rendering.Screen;
using ScreenRect = Norvale.Engine.UI.ScreenRect;
using Norvale.Engine.UI;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Norvale.Desktop.UI;

/// <summary>
/// Shows the engine's UI model with Myra. Every frame <see cref="Sync"/> mirrors every visible
/// control into widgets at its rectangle (one Myra panel per UI node, nested as the nodes are,
/// and one view per control kind). The model stays the one truth and gets its input from the
/// engine's input snapshot, exactly as in the headless tests; Myra draws and edits the text of
/// the focused field, and it too reads the mouse and keys from that snapshot, so the window's
/// input is polled once (<see cref="DesktopInput"/>).
/// </summary>
public sealed class MyraBridge : IDisposable
{
    /// <summary>
    /// Seconds after the last key, click or pointer move at which the caret stops blinking and
    /// stays shown, as desktop systems do: a still window with a focused field then draws nothing.
    /// </summary>
    public const double CaretBlinkTimeoutSeconds = 5;

    private static readonly Key[] EngineKeyOf = MapKeys();

    // Myra keeps the caret's blink phase private; it is set shown once the blinking stops.
    private static readonly FieldInfo? CaretShown = typeof(TextBox).GetField("_cursorOn", BindingFlags.Instance | BindingFlags.NonPublic);

    private readonly MyraDesktop desktop;
    private readonly Panel root;
    private readonly CabinTheme theme;
    private readonly Texture2D disc;
    private readonly ViewContext context;
    private readonly TooltipView tooltip;
    private readonly Dictionary<Node, NodeView> views = new();
    private readonly List<Widget> rootWidgets = new();
    private readonly List<Node> gone = new();
    private readonly Stopwatch sinceActivity = Stopwatch.StartNew();
    private System.Numerics.Vector2 lastMouse;
    private TextBox? settledBox;
    private int settledInterval;

    /// <param name="game">The window the UI draws in.</param>
    /// <param name="textures">The host's GPU texture cache, shared with the scene renderer.</param>
    public MyraBridge(Game game, GpuTextures textures)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(textures);
        MyraEnvironment.Game = game;
        MyraEnvironment.MouseInfoGetter = MouseFromSnapshot;
        MyraEnvironment.DownKeysGetter = KeysFromSnapshot;
        theme = new CabinTheme();
        theme.Apply();
        root = new Panel();
        desktop = new MyraDesktop { Root = root };
        disc = MakeDisc(game.GraphicsDevice, 64);
        context = new ViewContext(theme, textures, disc);
        tooltip = new TooltipView(context);

        // Myra's text box edits the focused field and reports each edit; typed text is not applied twice.
        UiEvents.System.HostEditsText = true;
    }

    public CabinTheme Theme => theme;

    /// <summary>Views of the model's nodes currently on screen (tests look at it).</summary>
    public int WidgetCount => views.Count;

    /// <summary>Mirrors the model into widgets; call after the engine's update, before <see cref="Render"/>.</summary>
    public void Sync()
    {
        context.Syncing = true;
        try
        {
            MirrorModel();
        }
        finally
        {
            context.Syncing = false;
        }

        NoteActivity();
        var focused = UiEvents.FocusedField;
        var wanted = focused is not null && views.TryGetValue(focused.Node, out var view) && view.View is TextFieldView field ? field.Box : null;
        if (desktop.FocusedKeyboardWidget != wanted)
        {
            desktop.FocusedKeyboardWidget = wanted;
            // Focus the program gives (Tab, a form opening) puts the cursor after the text, as desktop fields do.
            if (wanted is not null)
            {
                wanted.CursorPosition = wanted.Text?.Length ?? 0;
            }
        }
    }

    /// <summary>
    /// How often the focused text box's caret blinks, in seconds; infinity while no text box has
    /// the focus or once the caret has stopped blinking (0 for the one draw that shows it still).
    /// </summary>
    public double CaretBlinkSeconds
    {
        get
        {
            if (desktop.FocusedKeyboardWidget is not TextBox box || settledBox == box)
            {
                return double.PositiveInfinity;
            }

            return CaretShown is not null && sinceActivity.Elapsed.TotalSeconds >= CaretBlinkTimeoutSeconds ? 0 : box.BlinkIntervalInMs / 1000.0;
        }
    }

    /// <summary>Draws the widgets over the scene; call after the scene is drawn.</summary>
    public void Render()
    {
        if (CaretBlinkSeconds == 0 && desktop.FocusedKeyboardWidget is TextBox box)
        {
            // Stop Myra's blinking with the caret shown; activity restores the interval.
            settledInterval = box.BlinkIntervalInMs;
            box.BlinkIntervalInMs = int.MaxValue;
            CaretShown!.SetValue(box, true);
            settledBox = box;
        }

        desktop.Render();
    }

    public void Dispose()
    {
        MyraEnvironment.MouseInfoGetter = MyraEnvironment.DefaultMouseInfoGetter;
        MyraEnvironment.DownKeysGetter = MyraEnvironment.DefaultDownKeysGetter;
        desktop.Dispose();
        disc.Dispose();
        theme.Dispose();
    }

    // Any key, button, typed text, wheel or pointer move restarts the caret's blinking.
    private void NoteActivity()
    {
        var mouse = UserInput.MousePosition;
        if (UserInput.AnyKeyOrButtonHeld || UserInput.TypedText.Length > 0 || UserInput.WheelDelta != 0 || mouse != lastMouse
            || desktop.FocusedKeyboardWidget is null)
        {
            sinceActivity.Restart();
            if (settledBox is not null)
            {
                settledBox.BlinkIntervalInMs = settledInterval;
                settledBox = null;
            }
        }

        lastMouse = mouse;
    }

    // ---- Myra's input, from the engine's snapshot -----------------------------------------

    // The wheel stays the model's: Myra scrolls nothing of its own.
    private static MouseInfo MouseFromSnapshot()
    {
        var window = InputFeed.ToWindow(UserInput.MousePosition, Screen.Height);
        return new MouseInfo
        {
            Position = new Point((int)window.X, (int)window.Y),
            IsLeftButtonDown = UserInput.MouseButtonHeld(MouseButton.Left),
            IsMiddleButtonDown = UserInput.MouseButtonHeld(MouseButton.Middle),
            IsRightButtonDown = UserInput.MouseButtonHeld(MouseButton.Right),
        };
    }

    private static void KeysFromSnapshot(bool[] down)
    {
        for (var i = 0; i < down.Length; i++)
        {
            down[i] = i < EngineKeyOf.Length && EngineKeyOf[i] != Key.None && UserInput.KeyHeld(EngineKeyOf[i]);
        }
    }

    private static Key[] MapKeys()
    {
        var keys = new Key[256];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = KeyMap.From((XnaKeys)i);
        }

        return keys;
    }

    // ---- Mirroring ------------------------------------------------------------------------

    private void MirrorModel()
    {
        foreach (var view in views.Values)
        {
            view.Seen = false;
        }

        rootWidgets.Clear();
        var screen = new ScreenRect(0, 0, Screen.Width, Screen.Height);
        var canvases = UiEvents.System.RootCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (Visit(canvases[i].Node, screen, 1f) is { } view)
            {
                rootWidgets.Add(view.Panel);
            }
        }

        // Over everything, the dialogs and the console included.
        if (tooltip.Update(UiEvents.System) is { } tip)
        {
            rootWidgets.Add(tip);
        }

        WidgetSync.Children(root.Widgets, rootWidgets);

        gone.Clear();
        foreach (var (node, view) in views)
        {
            if (!view.Seen)
            {
                gone.Add(node);
            }
        }

        foreach (var node in gone)
        {
            views.Remove(node, out var view);
            view!.Panel.RemoveFromParent();
        }
    }

    private NodeView? Visit(Node node, ScreenRect parentRect, float scale)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.GetComponent<Canvas>() is { } canvas)
        {
            scale = canvas.ScaleFactor;
        }

        var rt = node.GetComponent<RectTransform>();
        var rect = rt?.ScreenRect ?? parentRect;
        if (!views.TryGetValue(node, out var view))
        {
            view = new NodeView();
            views[node] = view;
        }

        view.Seen = true;
        view.Place(
            (int)MathF.Round(rect.X - parentRect.X),
            (int)MathF.Round(parentRect.YMax - rect.YMax),
            Math.Max(0, (int)MathF.Round(rect.Width)),
            Math.Max(0, (int)MathF.Round(rect.Height)),
            rt?.ClipChildren ?? false);
        view.Show(FirstVisibleControl(node), context);
        view.View.Update(view, rect, scale);

        var wanted = view.Wanted;
        wanted.Clear();
        if (view.View.Visual is { } visual)
        {
            wanted.Add(visual);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Visit(children[i], rect, scale) is { } child)
            {
                wanted.Add(child.Panel);
            }
        }

        WidgetSync.Children(view.Panel.Widgets, wanted);
        return view;
    }

    private static UIControl? FirstVisibleControl(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIControl control && control.IsActiveAndEnabled)
            {
                return control;
            }
        }

        return null;
    }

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
}
