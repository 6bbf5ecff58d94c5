using System.Collections;
using System.Globalization;
using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.Desktop.Testing;

/// <summary>
/// A developer scene that shows one of each kind of control the bridge mirrors (button, text
/// fields, images, labels, toggle, slider, joystick) and logs what the model received: clicks,
/// selection, typed text, ended edits and drags. The window tests press
/// and type into it with real X input; the pictures check the texture upload by eye and by pixel.
/// Positions are window pixels from the top left at the 1280 × 800 reference size.
/// </summary>
public static class UiProbeScene
{
    public const int BuildIndex = 951;
    public const string Name = "Developer: UI probe";
    public const string Prefix = "UiProbe::";
    public const string ButtonText = "Click me";

    public static readonly Vector2 ButtonPosition = new(40, 100);
    public static readonly Vector2 ButtonSize = new(200, 48);
    public static readonly Vector2 FieldPosition = new(40, 180);
    public static readonly Vector2 FieldSize = new(320, 44);
    public static readonly Vector2 SpriteFieldPosition = new(40, 250);
    public static readonly Vector2 DragPosition = new(440, 100);
    public static readonly Vector2 DragSize = new(400, 300);
    public static readonly Vector2 RawImagePosition = new(900, 100);
    public static readonly Vector2 RawImageSize = new(200, 200);
    public static readonly Vector2 SpritePosition = new(900, 340);
    public static readonly Vector2 SpriteSize = new(100, 100);
    public static readonly Vector2 TogglePosition = new(40, 330);
    public static readonly Vector2 ToggleSize = new(320, 40);
    public static readonly Vector2 SliderPosition = new(40, 400);
    public static readonly Vector2 SliderSize = new(320, 30);
    public static readonly Vector2 StickPosition = new(40, 460);
    public static readonly Vector2 StickSize = new(140, 140);

    /// <summary>The picture atlas: 64 × 64 pixels, one colour per quarter once repainted.</summary>
    public const int AtlasSize = 64;

    /// <summary>Frames after which the atlas is repainted, so a stale GPU copy shows as grey.</summary>
    public const int RepaintAfterFrames = 3;

    public static readonly Color BottomLeft = new(0.85f, 0.15f, 0.15f);
    public static readonly Color BottomRight = new(0.15f, 0.65f, 0.2f);
    public static readonly Color TopLeft = new(0.15f, 0.3f, 0.85f);
    public static readonly Color TopRight = new(0.95f, 0.8f, 0.1f);
    public static readonly Color Unpainted = new(0.5f, 0.5f, 0.5f);

    private static readonly Color SurfaceColor = new(0.86f, 0.91f, 0.86f);
    private static readonly Color KnobColor = new(0.176f, 0.353f, 0.239f);

    public static void Register(SceneSet scenes) => scenes.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvasNode = new Node("UiProbeCanvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();

        var page = new Node("Page", canvasNode);
        page.AddComponent<RectTransform>().Stretch();
        page.AddComponent<Image>().Color = UiPalette.Page;

        var title = Place<Label>(page, "Title", new Vector2(40, 30), new Vector2(1000, 40));
        title.Text = "UI probe: click the button, type into the field, drag on the green surface";
        title.FontSize = 20;
        title.Bold = true;
        title.Color = UiPalette.Text;

        var clicks = 0;
        var button = Place<Button>(page, "Button", ButtonPosition, ButtonSize);
        button.Text = ButtonText;
        button.OnClick.AddListener(() => Log($"Clicked {++clicks}"));

        var field = Place<TextInputField>(page, "Field", FieldPosition, FieldSize);
        field.Placeholder = "Type here";
        field.OnSelect.AddListener(t => Log($"Select '{t}'"));
        field.OnValueChanged.AddListener(t => Log($"Value '{t}'"));
        field.OnEndEdit.AddListener(t => Log($"EndEdit '{t}'"));

        var atlas = new Texture2D(AtlasSize, AtlasSize) { Name = "UiProbeAtlas" };
        atlas.Fill(Unpainted);
        atlas.Apply();

        var spriteField = Place<TextInputField>(page, "SpriteField", SpriteFieldPosition, FieldSize);
        spriteField.Text = "read-only, on a sprite";
        spriteField.ReadOnly = true;
        spriteField.TextColor = UiPalette.Text;
        spriteField.BackgroundSprite = Sprite.Create(atlas, new PixelRect(AtlasSize / 2, AtlasSize / 2, AtlasSize / 2, AtlasSize / 2), new Vector2(0.5f, 0.5f));

        var surface = Place<Image>(page, "DragSurface", DragPosition, DragSize);
        surface.Color = SurfaceColor;
        var knob = new Node("Knob", surface.Node);
        knob.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = KnobColor;
        knobImage.RaycastTarget = false;
        var hint = new Node("Hint", surface.Node);
        hint.AddComponent<RectTransform>().Stretch(12);
        var hintLabel = hint.AddComponent<Label>();
        hintLabel.Text = "Drag here";
        hintLabel.Color = UiPalette.Text;
        hintLabel.Alignment = TextAnchor.UpperLeft;
        surface.Node.AddComponent<UiProbeDragSurface>().Knob = knob.GetComponent<RectTransform>();

        var raw = Place<RawImage>(page, "RawImage", RawImagePosition, RawImageSize);
        raw.Texture = atlas;

        var picture = Place<Image>(page, "SpriteImage", SpritePosition, SpriteSize);
        picture.Sprite = Sprite.Create(atlas, new PixelRect(AtlasSize / 2, AtlasSize / 2, AtlasSize / 2, AtlasSize / 2), new Vector2(0.5f, 0.5f));

        var toggle = Place<Toggle>(page, "Toggle", TogglePosition, ToggleSize);
        toggle.Text = "Snap to grid";
        toggle.IsOn = true;

        var slider = Place<Slider>(page, "Slider", SliderPosition, SliderSize);
        slider.Value = 0.4f;

        Place<Joystick>(page, "Stick", StickPosition, StickSize);

        page.AddComponent<Painter>().Atlas = atlas;
    }

    /// <summary>Writes one probe line to the debug log (console and the data folder's log file).</summary>
    public static void Log(string message) => Debug.Log(Prefix + message);

    public static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0} {v.Y:0}");

    /// <summary>Paints the atlas's four quarters, bottom row first as engine textures are.</summary>
    public static void PaintQuarters(Texture2D atlas)
    {
        var half = atlas.Width / 2;
        for (var y = 0; y < atlas.Height; y++)
        {
            for (var x = 0; x < atlas.Width; x++)
            {
                var colour = y < half ? (x < half ? BottomLeft : BottomRight) : (x < half ? TopLeft : TopRight);
                atlas.SetPixel(x, y, colour);
            }
        }

        atlas.Apply();
    }

    private static T Place<T>(Node parent, string name, Vector2 topLeft, Vector2 size) where T : Component, new()
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Anchor(new Vector2(0, 1), new Vector2(topLeft.X, -topLeft.Y), size);
        return node.AddComponent<T>();
    }

    // Repaints the atlas once the first frames have shown it, so the picture on screen proves the
    // bridge uploads a texture again when it changes. Frames are waited for by a routine, which
    // keeps the paced loop running until then.
    private sealed class Painter : Behaviour
    {
        public Texture2D? Atlas { get; set; }

        protected override void Start()
        {
            Log("ready");
            StartRoutine(RepaintLater());
        }

        private IEnumerator RepaintLater()
        {
            for (var frame = 1; frame < RepaintAfterFrames; frame++)
            {
                yield return null;
            }

            if (Atlas is not null)
            {
                PaintQuarters(Atlas);
                Log("Repainted");
            }
        }
    }
}
