/*
 * Checks when a frame of a still scene counts as changed, so that the host can skip drawing. Each
 * test works on a Scenery that holds one of each drawn thing, and steps the headless host through
 * FrameChanged, which takes the pending change between the begin and the end of a frame. Building
 * the scene is itself a change, so the tests spend the first frame and see a still one before they
 * act. After that an edit must show up in one frame only, a write of equal values in none, and a
 * change made while a frame ends in the next frame.
 */
using System.Numerics;
using Norvale.Engine.Animation;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Engine.UI;

namespace Norvale.Engine.Tests.Rendering;

/// <summary>
/// A still scene of every drawn kind (camera, line, sprite, world text, mesh, UI canvas with a
/// label, a toggle, a slider, a field and an image): whether a frame reports a change to draw.
/// </summary>
public sealed class DrawChangesTests : IDisposable
{
    /// <summary>
    /// Created by a field initialiser, which runs before the constructor body, so a runtime is
    /// there when the scenery makes its nodes. Nothing hands the host to those nodes.
    /// </summary>
    private readonly HeadlessHost host = new(withDataFolder: false);
    private readonly Scenery scenery;

    public DrawChangesTests()
    {
        scenery = new Scenery();
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row of Edits starts
    /// with its own host and its own unspent first frame.
    /// </summary>
    public void Dispose() => host.Dispose();

    private DrawChanges Changes => host.Runtime.Service<DrawChanges>();

    /// <summary>Runs one frame and tells whether it had a change to draw, as the host asks before it draws.</summary>
    private bool FrameChanged()
    {
        host.Runtime.BeginFrame(0.02f);
        // Taking clears the pending change, which is why a second still frame answers false. The
        // place matters: what BeginFrame alters, such as a tween's step, counts for this frame,
        // while what EndFrame alters waits for the next.
        var changed = Changes.Take();
        host.Runtime.EndFrame();
        return changed;
    }

    [Fact]
    public void AStillSceneReportsAChangeOnlyInItsFirstFrame()
    {
        // The change here is the building of the scenery in the constructor.
        Assert.True(FrameChanged());
        for (var i = 0; i < 10; i++)
        {
            // The loop starts after frame 1, so i = 0 is frame 2 and the last pass, i = 9, is
            // frame 11.
            Assert.False(FrameChanged(), $"frame {i + 2} reported a change");
        }

        // Read after the last EndFrame, so this also shows that ending a still frame raises no
        // change of its own.
        Assert.False(Changes.Pending);
    }

    /// <summary>
    /// Pairs of a label for the failure message and one edit. The data is static and knows no test
    /// instance, so each edit gets the scenery of the running case as its argument. A new row must
    /// write a value that differs from what Scenery sets up, because writing an equal value reports
    /// nothing.
    /// </summary>
    public static TheoryData<string, Action<Scenery>> Edits => new()
    {
        { "node moved", static s => s.Line.Transform.Position += new Vector3(0.5f, 0, 0) },
        { "node turned", static s => s.Sprite.Transform.EulerAngles = new Vector3(0, 0, 30) },
        { "node deactivated", static s => s.Mesh.Node.SetActive(false) },
        { "renderer disabled", static s => s.Sprite.Enabled = false },
        { "line point", static s => s.Line.SetPosition(1, new Vector3(3, 3, 0)) },
        { "line width", static s => s.Line.EndWidth = 0.3f },
        { "world text", static s => s.Text.Text = "2400 mm" },
        { "sprite colour", static s => s.Sprite.Color = new Color(1, 0, 0) },
        { "material colour", static s => s.Material.Color = new Color(0.2f, 0.4f, 0.6f) },
        { "material texture", static s => s.Material.MainTexture = new Texture2D(2, 2) },
        { "texture pixels", static s => { s.Texture.SetPixel(0, 0, new Color(0, 0, 1)); s.Texture.Apply(); } },
        { "mesh vertices", static s => s.MeshData.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] },
        { "camera zoom", static s => s.Camera.OrthographicSize = 9 },
        { "camera clear colour", static s => s.Camera.ClearColor = new Color(0, 0, 0) },
        { "label text", static s => s.Label.Text = "Saved" },
        { "label colour", static s => s.Label.Color = new Color(1, 1, 1) },
        { "toggle", static s => s.Toggle.IsOn = !s.Toggle.IsOn },
        { "slider", static s => s.Slider.Value = 0.75f },
        { "field text", static s => s.Field.Text = "Hut" },
        { "button made inactive", static s => s.Image.Interactable = false },
        { "UI rectangle", static s => s.Label.RectTransform.AnchoredPosition += new Vector2(10, 0) },
        { "screen size", static _ => Screen.SetSize(1024, 768) },
        { "node added", static _ => new Node("late").AddComponent<SpriteRenderer>() },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EachEditOfDrawnStateReportsOneChange(string edit, Action<Scenery> apply)
    {
        // Spends the change from building the scene. The still frame checked next makes sure that
        // the later change can come only from the edit.
        FrameChanged();
        Assert.False(FrameChanged());

        apply(scenery);
        Assert.True(FrameChanged(), edit);
        // A change must be used up by the frame that took it; otherwise one edit would keep the
        // picture being redrawn.
        Assert.False(FrameChanged(), edit + ": reported again");
    }

    [Fact]
    public void WritingTheValuesAlreadyThereReportsNoChange()
    {
        FrameChanged();
        Assert.False(FrameChanged());

        // Code that writes its values every frame must leave a still picture still.
        var s = scenery;
        s.Line.Transform.Position = s.Line.Transform.Position;
        // The points are equal one by one, so the line has to compare the contents of the list to
        // see that nothing moved.
        s.Line.SetPositions(s.Line.Positions);
        s.Line.EndWidth = s.Line.EndWidth;
        // A new string with the same characters is a different object, so only a comparison by
        // content, not by reference, keeps this quiet.
        s.Text.Text = new string(s.Text.Text.ToCharArray());
        s.Sprite.Color = s.Sprite.Color;
        s.Material.Color = s.Material.Color;
        s.Camera.OrthographicSize = s.Camera.OrthographicSize;
        s.Label.Text = s.Label.Text;
        s.Toggle.IsOn = s.Toggle.IsOn;
        s.Slider.Value = s.Slider.Value;
        s.Label.RectTransform.AnchoredPosition = s.Label.RectTransform.AnchoredPosition;
        // The node is active and the sprite enabled from the start, so these two calls switch
        // nothing.
        s.Mesh.Node.SetActive(true);
        s.Sprite.Enabled = true;
        Screen.SetSize(Screen.Width, Screen.Height);

        // One frame answers for all the writes above together; a failure does not tell which of
        // them reported a change.
        Assert.False(FrameChanged());
    }

    [Fact]
    public void ARunningTweenReportsAChangeEveryFrameUntilItEnds()
    {
        FrameChanged();
        Assert.False(FrameChanged());

        Animate.Position(scenery.Sprite.Transform, new Vector3(2, 0, 0), 0.1f);
        var changed = new List<bool>();
        // Eight frames cover the five that move (0.1 s / 0.02 s) and three more that show the
        // tween has stopped reporting.
        for (var i = 0; i < 8; i++)
        {
            changed.Add(FrameChanged());
        }

        // Started this frame, it moves from the next one: five frames of 0.02 s, then still.
        Assert.Equal(new[] { true, true, true, true, true, false, false, false }, changed);
        // Vector3 equality is exact, so the last step has to land on the target itself and not on
        // a sum of rounded steps.
        Assert.Equal(new Vector3(2, 0, 0), scenery.Sprite.Transform.Position);
    }

    [Fact]
    public void ADestructionAtTheEndOfAFrameIsLeftForTheNextDrawnFrame()
    {
        FrameChanged();
        // Destroy only marks the node: it is still in the scene during the next BeginFrame and
        // goes in EndFrame.
        EngineObject.Destroy(scenery.Text.Node);

        // The host asks before the end of the frame, where the node goes...
        host.Runtime.BeginFrame(0.02f);
        Assert.False(Changes.Take());
        host.Runtime.EndFrame();

        // ...so the change waits, which keeps the paced loop awake for the next frame.
        Assert.True(Changes.Pending);
        Assert.True(FrameChanged());
        Assert.False(FrameChanged());
    }

    /// <summary>One of each drawn thing, still.</summary>
    public sealed class Scenery
    {
        public Scenery()
        {
            var cameraNode = new Node("Camera") { Tag = Camera.MainCameraTag };
            Camera = cameraNode.AddComponent<Camera>();
            Camera.Orthographic = true;

            Line = new Node("Line").AddComponent<LineRenderer>();
            // Two points, so the "line point" edit can rewrite index 1 without changing the count.
            Line.SetPositions([Vector3.Zero, new Vector3(2, 0, 0)]);
            Sprite = new Node("Sprite").AddComponent<SpriteRenderer>();
            // Kept as a property because the "texture pixels" edit writes into this same texture,
            // which the sprite below shows.
            Texture = new Texture2D(4, 4);
            // The full name is needed: inside this class plain Sprite means the property, which is
            // a SpriteRenderer.
            Sprite.Sprite = Norvale.Engine.Rendering.Sprite.Create(Texture);
            Text = new Node("Text").AddComponent<TextLabel>();
            Text.Text = "1200 mm";

            MeshData = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = [0, 1, 2] };
            Mesh = new Node("Mesh").AddComponent<MeshRenderer>();
            // Set through SharedMesh so that the renderer draws MeshData itself and an edit of its
            // vertices reaches the scene.
            Mesh.Node.AddComponent<MeshFilter>().SharedMesh = MeshData;
            Material = new Material();
            // Shared for the same reason: reading the renderer's Material would make a private
            // copy, and edits of the Material property here would then miss what is drawn.
            Mesh.SharedMaterial = Material;

            var canvasNode = new Node("Canvas");
            canvasNode.AddComponent<RectTransform>();
            canvasNode.AddComponent<Canvas>();
            // The widgets are 40 high and placed 50 apart, which leaves a gap of 10 so that none
            // overlaps the next.
            Label = Place<Label>(canvasNode, new Vector2(10, 10));
            Label.Text = "Project";
            Toggle = Place<Toggle>(canvasNode, new Vector2(10, 60));
            Slider = Place<Slider>(canvasNode, new Vector2(10, 110));
            Field = Place<TextInputField>(canvasNode, new Vector2(10, 160));
            Image = Place<Image>(canvasNode, new Vector2(10, 210));
        }

        public Camera Camera { get; }

        public LineRenderer Line { get; }

        public SpriteRenderer Sprite { get; }

        public Texture2D Texture { get; }

        public TextLabel Text { get; }

        public Mesh MeshData { get; }

        public MeshRenderer Mesh { get; }

        public Material Material { get; }

        public Label Label { get; }

        public Toggle Toggle { get; }

        public Slider Slider { get; }

        public TextInputField Field { get; }

        public Image Image { get; }

        private static T Place<T>(Node canvas, Vector2 position) where T : Component, new()
        {
            var node = new Node(typeof(T).Name, canvas);
            // The rectangle is set before the widget is added, so the widget starts with its place
            // and size of 200 by 40.
            node.AddComponent<RectTransform>().Anchor(Vector2.Zero, position, new Vector2(200, 40));
            return node.AddComponent<T>();
        }
    }
}
