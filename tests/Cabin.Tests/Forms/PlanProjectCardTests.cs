/*
 * Works the plan's project card and its photos panel by pressing controls, then compares the
 * labels with the current cabin and the files in the host's data folder. Tests start from
 * OpenPlan, which opens a project, or none, and then loads the plan scene. Camera tests install a
 * fake source first, so that the panel finds its devices when it opens and the test can deliver
 * the frames itself.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.UI;
using static Norvale.Cabin.Tests.Forms.SceneControls;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>The plan's project card: the name and its rename form, the save status, and the photos panel.</summary>
public sealed class PlanProjectCardTests : IDisposable
{
    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void RenamingShowsTheNewNameMovesTheFileAndRefusesATakenNameOnTheForm()
    {
        // Saved first so that its name is taken when the other project is renamed.
        SaveAs("hut");
        SaveAs("cabin");
        OpenPlan("cabin");
        Assert.Equal("cabin", Get<Label>("ProjectName").Text);

        Get<Button>("Rename").Click();
        var field = Get<TextInputField>("NewName");
        Assert.Equal("cabin", field.Text);
        // Differs from the saved "hut" by case alone and must still be refused, so names are
        // compared without regard to case.
        field.Text = "HUT";
        Get<Button>("Confirm", "Box").Click();
        Assert.Equal(SavedProjectsManager.NameTakenMessage, Get<Label>("Error", "Box").Text);
        Assert.Equal("cabin", CabinApp.Cabin.ProjectName);

        field.Text = "lake house";
        Get<Button>("Confirm", "Box").Click();
        host.Frame();
        Assert.Equal(("lake house", "lake house"), (CabinApp.Cabin.ProjectName, Get<Label>("ProjectName").Text));
        Assert.False(Has<ProjectNameFormBehaviour>("RenamePanel"));
        // The file under the old name must be gone: the rename moves the project instead of
        // leaving a copy. Sorting makes the comparison independent of the order the folder is
        // listed in.
        Assert.Equal(new[] { "hut_data.json", "lake house_data.json" }, Directory.GetFiles(host.DataPath, "*_data.json").Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnOpenSettingsPanelCoversTheCardSoItsButtonsTakeNoPress()
    {
        OpenPlan(null);
        var send = Get<Button>("Send");
        var rect = send.GetComponent<RectTransform>()!.Rect;
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        // Shows that the button can be hit at this point before the panel opens; without it the
        // blocked hit below would prove little.
        Assert.Equal(send, UiEvents.System.Raycast(centre).Control);

        Get<Button>(SettingsPanels.BuildingText + "Button").Click();
        host.Frame();
        // No control is hit, yet the press is blocked: the panel swallows it instead of letting it
        // through to the card.
        Assert.Equal(new UiHit(null, Blocked: true), UiEvents.System.Raycast(centre));
    }

    [Fact]
    public void TheCardSaysWhileTheProjectCannotBeSaved()
    {
        OpenPlan(null);
        Assert.Equal(string.Empty, Get<Label>("SaveStatus").Text);

        // The label is read straight after each Record, with no frame between, so it has to follow
        // the status at once. Recording null clears it.
        ProjectSaveStatus.Record("disk full");
        Assert.Equal(ProjectSaveStatus.NotSavedMessage, Get<Label>("SaveStatus").Text);
        ProjectSaveStatus.Record(null);
        Assert.Equal(string.Empty, Get<Label>("SaveStatus").Text);
    }

    [Fact]
    public void WithoutACameraThePanelSaysSoAndAPictureFileCanBeAttachedListedShownAndDeleted()
    {
        // Lies outside the data folder, so attaching has to copy it in; the random part keeps
        // parallel runs from sharing a file.
        var outside = Path.Combine(Path.GetTempPath(), $"norvale-attach-{Guid.NewGuid():N}.png");
        var picture = new Texture2D(30, 20);
        picture.Fill(new Color(1, 0, 0, 1));
        File.WriteAllBytes(outside, picture.EncodeToPNG());
        try
        {
            OpenPlan(null);
            CabinApp.Cabin.ProjectName = "site";
            Get<Button>("Photos").Click();
            host.Frame();
            Assert.Equal(DeviceCameraController.NoCameraMessage, Get<Label>("NoCamera").Text);
            Assert.False(Get<Button>("TakePhoto").Interactable);

            // Two different refusals: a path with no file, and a file that exists but is not a
            // picture. The second is written inside the loop, before the press that needs it.
            foreach (var (path, message) in new[] { ("/nowhere/at/all.png", PhotoAttachBehaviour.NoFileMessage), (Path.Combine(host.DataPath, "settings.json"), PhotoAttachBehaviour.NotPictureMessage) })
            {
                File.WriteAllText(Path.Combine(host.DataPath, "settings.json"), "{}");
                Get<TextInputField>("PictureFile").Text = path;
                Get<Button>("Attach").Click();
                Assert.Equal(message, Get<Label>("AttachMessage").Text);
            }

            // A path in double quotes has to work like a bare one. The same file is then attached
            // again and must become a second photo of its own.
            Get<TextInputField>("PictureFile").Text = $"\"{outside}\"";
            Get<Button>("Attach").Click();
            Get<TextInputField>("PictureFile").Text = outside;
            Get<Button>("Attach").Click();
            host.Frame();

            var photos = CabinApp.Cabin.PhotoAddreses!.Select(p => Path.GetFileName(p.Address)).ToArray();
            Assert.Equal(new[] { "photo_1.png", "photo_2.png" }, photos);
            Assert.Equal((30, 20), Size(Texture2D.FromPng(File.ReadAllBytes(CabinApp.Cabin.PhotoAddreses![0].Address))));
            Assert.Equal(new[] { "Photo 1", "Photo 2" }, World.FindAll<PhotoListItemComponent>().Select(i => i.Node.GetComponent<Button>()!.Text));

            World.FindAll<PhotoListItemComponent>()[0].ShowPhoto();
            Assert.Equal((30, 20), Size(Get<Image>("Picture").Sprite!.Texture));
            Get<Button>("DeletePhoto").Click();
            host.Frame();
            // The remaining file keeps its name photo_2.png while its list entry becomes "Photo
            // 1": entries are numbered by position, not by file. Deleting also removes the file
            // and closes the full size view.
            Assert.Equal(new[] { "photo_2.png" }, CabinApp.Cabin.PhotoAddreses!.Select(p => Path.GetFileName(p.Address)));
            Assert.False(File.Exists(Path.Combine(host.DataPath, "photo_1.png")));
            Assert.Equal(new[] { "Photo 1" }, World.FindAll<PhotoListItemComponent>().Select(i => i.Node.GetComponent<Button>()!.Text));
            Assert.False(Has<PhotosBehaviour>("FullSize"));
        }
        finally
        {
            // Runs also when an assertion fails, so the temporary picture is not left behind.
            File.Delete(outside);
        }
    }

    [Fact]
    public void TheCameraPreviewsTheBackCameraUprightMirrorsTheFrontOneAndKeepsThreePhotos()
    {
        var back = new CameraDevice("back", false);
        var front = new CameraDevice("front", true);
        var source = new FakeCameraSource(back, front);
        // Has to be in place before the photos panel opens, since that is when the back camera's
        // stream is opened.
        CameraSources.Install(source);
        OpenPlan(null);
        CabinApp.Cabin.ProjectName = "site";
        Get<Button>("Photos").Click();
        host.Frame();
        var camera = World.Find<DeviceCameraController>()!;
        var backStream = source.Opened.Single(s => s.Device == back);
        Assert.True(backStream.IsPlaying);
        Assert.Equal(back, camera.ActiveDevice);
        Assert.True(Get<Button>("TakePhoto").Interactable);

        // The stream's rotation and mirroring are set before the frame is delivered, so the
        // preview sees both with its picture. A rotation of 90 is undone by turning the preview by
        // -90, and the vertical mirroring by a UV rectangle that starts at 1 and runs down by 1.
        backStream.VideoRotationAngle = 90;
        backStream.VideoVerticallyMirrored = true;
        backStream.Deliver(320, 240, 200);
        host.Frame();
        Assert.Equal(new Vector3(0, 0, -90), camera.PreviewRotation);
        Assert.Equal(new ScreenRect(0, 1, 1, -1), Get<RawImage>("Preview").UvRect);
        Assert.Equal(320f / 240f, Get<AspectRatioFitter>("Preview").AspectRatio);
        Assert.Equal(Vector3.One, Get<RectTransform>("PreviewParent").Node.Transform.LocalScale);

        Get<Button>("SwitchCamera").Click();
        var frontStream = source.Opened.Single(s => s.Device == front);
        frontStream.Deliver(320, 240, 10);
        host.Frame();
        Assert.Equal((false, true), (backStream.IsPlaying, frontStream.IsPlaying));
        // The front camera is mirrored by a scale of -1 on the parent's X axis, apart from the
        // preview's own rotation.
        Assert.Equal(new Vector3(-1, 1, 1), Get<RectTransform>("PreviewParent").Node.Transform.LocalScale);

        // Takes one photo more than is kept, each with its own brightness: 0, 50, 100 and 150.
        // Taking a photo stops the stream, so each round has to start it again.
        for (var i = 0; i < 4; i++)
        {
            frontStream.Play();
            frontStream.Deliver(320, 240, (byte)(50 * i));
            host.Frame();
            Get<Button>("TakePhoto").Click();
            host.Frame();
            Assert.False(frontStream.IsPlaying);
        }

        var paths = CabinApp.Cabin.PhotoAddreses!.Select(p => p.Address).ToArray();
        Assert.Equal(new[] { "photo_1.png", "photo_2.png", "photo_3.png" }, paths.Select(Path.GetFileName));
        // The fourth photo has taken the third one's place: photo_3.png holds brightness 50 * 3 =
        // 150, while the list still has three entries.
        var newest = Texture2D.FromPng(File.ReadAllBytes(paths[2]));
        Assert.Equal((320, 240, 150), (newest.Width, newest.Height, (int)MathF.Round(newest.GetPixel(5, 5).R * 255)));

        Get<Button>("Close").Click();
        host.Frame();
        // Closing must release both cameras, including the back one that was only stopped by the
        // switch.
        Assert.All(source.Opened, s => Assert.True(s.Disposed));
    }

    [Fact]
    public void OneCameraIsFrontAndBackAlikeAndSwitchingKeepsIt()
    {
        var only = new CameraDevice("only", false);
        var source = new FakeCameraSource(only);
        CameraSources.Install(source);
        OpenPlan(null);
        Get<Button>("Photos").Click();
        host.Frame();

        Get<Button>("SwitchCamera").Click();
        host.Frame();

        // A single stream was opened in all, so switching kept the running one and did not open
        // the device a second time.
        var stream = Assert.Single(source.Opened);
        Assert.True(stream.IsPlaying);
        Assert.Equal(only, World.Find<DeviceCameraController>()!.ActiveDevice);
    }

    private static (int, int) Size(Texture2D texture) => (texture.Width, texture.Height);

    /// <summary>
    /// Saves an empty project under the given name from a cabin of its own, leaving the current one
    /// alone. Clear comes before the name is set, so it cannot wipe it.
    /// </summary>
    private static void SaveAs(string name)
    {
        var cabin = new CurrentCabin();
        cabin.Clear();
        cabin.ProjectName = name;
        Assert.True(CabinSerializer.Serialize(cabin));
    }

    /// <summary>
    /// The project is opened before the scene loads, so that the scene is built from its data; null
    /// opens the plan without a saved project.
    /// </summary>
    private void OpenPlan(string? project)
    {
        Assert.Null(PlanProjectOpener.Open(project));
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        host.Frame();
    }
}
