/*
 * Loads real scenes at a given window size and measures the laid-out controls instead of comparing
 * pictures. The theory walks from each root canvas down to its labels, input fields, buttons and
 * modal panels, inactive ones included, and checks text size in pixels and rectangles against the
 * canvas. The fact looks at one place in the plan scene, the full-size photo viewer, and checks
 * its drawing order and its picture's rectangle. Both need the size set before the scene loads and
 * a frame run before they measure.
 */
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Scenes;
using Norvale.UI;

namespace Norvale.Cabin.Tests.UI;

/// <summary>The window a 1024 x 640 screen opens (921 x 576): text keeps a readable size and every panel and button, shown or not, fits in it.</summary>
public sealed class SmallWindowTests
{
    /// <summary>
    /// In screen pixels, after the canvas scale: a font size of 14 at scale 0.8 is 11.2 and passes,
    /// 13 is 10.4 and fails.
    /// </summary>
    private const float SmallestTextPixels = 11;

    /// <summary>
    /// Scene, width and height. The plan scene runs at both sizes, so a change made to fit the
    /// small window is also checked in the larger one.
    /// </summary>
    public static TheoryData<int, int, int> Windows => new()
    {
        { StartScene.BuildIndex, 921, 576 },
        { PlanScene.BuildIndex, 921, 576 },
        { VolumeScene.BuildIndex, 921, 576 },
        { PlanScene.BuildIndex, 1280, 800 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TextStaysReadableAndEveryPanelFitsTheWindow(int scene, int width, int height)
    {
        using var host = new CabinTestHost();
        Screen.SetSize(width, height);
        host.Runtime.Scenes.LoadImmediate(scene);
        host.Frame();

        // Root canvases only: controls of a nested canvas are reached from its root, and so are
        // measured once, with the root's scale.
        var canvases = World.FindAll<Canvas>().Where(c => c.Node.Parent is null).ToList();
        Assert.NotEmpty(canvases);
        foreach (var canvas in canvases)
        {
            var scale = canvas.ScaleFactor;
            foreach (var label in canvas.Node.GetComponentsInChildren<Label>(includeInactive: true))
            {
                Assert.True(label.FontSize * scale >= SmallestTextPixels, $"{label.Node.Name} \"{label.Text}\" is {label.FontSize * scale:0.#} px");
            }

            foreach (var field in canvas.Node.GetComponentsInChildren<TextInputField>(includeInactive: true))
            {
                Assert.True(field.FontSize * scale >= SmallestTextPixels, $"{field.Node.Name} is {field.FontSize * scale:0.#} px");
            }

            // Rectangles are compared with the canvas's own, with no scale applied, unlike the
            // text sizes above. Touching an edge counts as inside.
            var screen = canvas.Rect;
            // The comment panel and the rotate button are placed beside their object when they show.
            foreach (var button in canvas.Node.GetComponentsInChildren<Button>(includeInactive: true).Where(b => !Under(b.Node, "CommentPanel") && !Under(b.Node, "RotateButton")))
            {
                var r = button.RectTransform.Rect;
                Assert.True(r.X >= screen.X && r.Y >= screen.Y && r.XMax <= screen.XMax && r.YMax <= screen.YMax, $"{button.Node.Name} \"{button.Text}\" at {r} leaves the window {screen}");
            }

            foreach (var panel in canvas.Node.GetComponentsInChildren<ModalPanelBehaviour>(includeInactive: true))
            {
                // The panel's direct children are measured, not the panel's own node; buttons
                // nested deeper were covered by the loop above. A child without a RectTransform
                // ends the test with a null reference.
                foreach (var child in panel.Node.Children)
                {
                    var r = child.GetComponent<RectTransform>()!.Rect;
                    Assert.True(r.X >= screen.X && r.Y >= screen.Y && r.XMax <= screen.XMax && r.YMax <= screen.YMax, $"{panel.Node.Name}/{child.Name} at {r} leaves the window {screen}");
                }
            }
        }
    }

    [Fact]
    public void ThePhotoViewerDrawsOverWhatItCoversAndKeepsItsPictureInItsPlace()
    {
        using var host = new CabinTestHost();
        Screen.SetSize(921, 576);
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        host.Frame();

        // Single makes the test fail if the node is renamed or a second one with this name appears
        // in any canvas.
        var full = World.FindAll<Canvas>().SelectMany(c => c.Node.GetComponentsInChildren<RectTransform>(includeInactive: true)).Single(r => r.Node.Name == "FullSize");
        var box = full.Node.Parent!;
        var index = box.Children.ToList().IndexOf(full.Node);
        for (var i = index + 1; i < box.Children.Count; i++)
        {
            // Later children draw above: none may lie over the full-size picture.
            var later = box.Children[i].GetComponent<RectTransform>()!.Rect;
            // Two rectangles overlap when they overlap on both axes. The comparisons are strict,
            // so a sibling that starts at X = 100 where the viewer ends at 100 passes.
            Assert.False(later.X < full.Rect.XMax && full.Rect.X < later.XMax && later.Y < full.Rect.YMax && full.Rect.Y < later.YMax, $"{box.Children[i].Name} draws over the photo viewer");
        }

        // The picture's place lies inside the viewer (a large photo is shrunk into it: PhotoViewerTests).
        var picture = full.Node.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.Node.Name == "PicturePlace").Rect;
        Assert.True(picture.X >= full.Rect.X && picture.Y >= full.Rect.Y && picture.XMax <= full.Rect.XMax && picture.YMax <= full.Rect.YMax, $"the picture {picture} leaves the viewer {full.Rect}");
    }

    /// <summary>
    /// Climbs from the node itself to the root, so a node that bears the name counts as under it.
    /// </summary>
    private static bool Under(Node node, string name)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
