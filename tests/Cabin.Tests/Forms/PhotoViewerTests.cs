/*
 * Opens a photo through the plan's photos panel and checks the laid-out rectangles on screen, then
 * checks the size calculation alone. The layout test writes a real PNG into the host's data
 * folder, attaches it to the current cabin and goes through the list item as a user would.
 * Positions are compared with half a pixel of slack.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Scenes;
using Norvale.UI;
using static Norvale.Cabin.Tests.Forms.SceneControls;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>A photo shown in the photos panel of the 921 x 576 window a 1024 x 640 screen opens: whole, beside the list and above the buttons.</summary>
public sealed class PhotoViewerTests : IDisposable
{
    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A wide and a tall photo, both larger than the window, and a small one for the case where
    /// nothing may be enlarged.
    /// </summary>
    public static TheoryData<int, int> Photos => new()
    {
        { 4000, 3000 },
        { 1000, 4000 },
        { 200, 100 },
    };

    [Theory]
    [MemberData(nameof(Photos))]
    public void APhotoIsShrunkWholeIntoItsPlaceNeverEnlargedAndLeavesTheListAndButtonsFree(int width, int height)
    {
        Screen.SetSize(921, 576);
        var path = Path.Combine(host.DataPath, "photo_1.png");
        var photo = new Texture2D(width, height);
        photo.Fill(new Color(0.3f, 0.5f, 0.7f, 1));
        File.WriteAllBytes(path, photo.EncodeToPNG());
        Assert.Null(PlanProjectOpener.Open(null));
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        host.Frame();
        // The name and the photo are set before the press that opens the panel, so the list has
        // its one item when it is looked up.
        CabinApp.Cabin.ProjectName = "site";
        CabinApp.Cabin.PhotoAddreses = [new PhotoAddress { Address = path }];
        Get<Button>("Photos").Click();
        host.Frame();
        World.FindAll<PhotoListItemComponent>().Single().ShowPhoto();
        host.Frame();

        var picture = Get<Image>("Picture").RectTransform.ScreenRect;
        var place = Get<Image>("PicturePlace").RectTransform.ScreenRect;
        var box = Get<Image>("Box", "PhotosPanel").RectTransform.ScreenRect;
        Assert.True(Inside(place, box) && Inside(box, new ScreenRect(0, 0, 921, 576)), $"the photo's place {place} in the box {box}");
        Assert.True(Inside(picture, place), $"the photo at {picture} runs out of its place {place}");

        // Its own shape, as large as the place allows, but no larger than the photo itself.
        Assert.Equal(width / (float)height, picture.Width / picture.Height, 2);
        // A shrunk photo has to touch its place on at least one axis; the other side follows from
        // its shape.
        var fills = MathF.Abs(picture.Width - place.Width) < 0.5f || MathF.Abs(picture.Height - place.Height) < 0.5f;
        var natural = MathF.Abs(picture.Width - width) < 0.5f && MathF.Abs(picture.Height - height) < 0.5f;
        // If the photo fits on both axes it must keep its own size, otherwise it must fill one
        // axis. The 4000 x 3000 photo cannot fit in a 921 x 576 window, so it has to fill.
        Assert.True(width <= place.Width && height <= place.Height ? natural : fills, $"a {width} x {height} photo shown at {picture.Size} in {place.Size}");

        // The list, the photo's buttons and the panel's Close are all there, each under its own press.
        var controls = new[] { Get<Button>("Back"), Get<Button>("DeletePhoto"), Get<Button>("Close", "Box"), World.FindAll<PhotoListItemComponent>().Single().Node.GetComponent<Button>()! };
        foreach (var control in controls)
        {
            var rect = control.RectTransform.ScreenRect;
            Assert.True(Inside(rect, box), $"{control.Node.Name} at {rect} outside the box {box}");
            // The overlap's area is tested, so rectangles that only share an edge pass.
            Assert.True(rect.Intersect(picture).Width * rect.Intersect(picture).Height == 0, $"{control.Node.Name} at {rect} overlaps the photo at {picture}");
            // A press at the centre must reach this very control, which fails if something else
            // lies over it.
            Assert.Same(control, UiEvents.Raycast(rect.Center).Control);
        }
    }

    /// <summary>
    /// The smaller of the two ratios decides, capped at 1. For 4000 x 3000 in 500 x 420 they are
    /// 0.125 and 0.14, giving 500 x 375; for 300 x 900 the height's 420 / 900 wins, giving 140 x
    /// 420. A side of zero gives an empty size.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 500, 420, 500, 375)]
    [InlineData(300, 900, 500, 420, 140, 420)]
    [InlineData(100, 50, 500, 420, 100, 50)]
    [InlineData(0, 50, 500, 420, 0, 0)]
    public void TheFittedSizeKeepsTheShapeAndNeverGrows(float w, float h, float placeW, float placeH, float expectedW, float expectedH)
    {
        Assert.Equal(new Vector2(expectedW, expectedH), PhotosBehaviour.FittedSize(new Vector2(w, h), new Vector2(placeW, placeH)));
    }

    /// <summary>
    /// True when no edge of inner passes the matching edge of outer by more than half a pixel,
    /// which absorbs layout rounding.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
