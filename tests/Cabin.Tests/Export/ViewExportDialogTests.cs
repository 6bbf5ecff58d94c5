/*
 * Drives the export dialog of the volume scene through its buttons and compares the status texts
 * and the files on disk. The constructor names the project, loads the scene and lets it run for
 * the settling time before a test presses anything. Save only starts the work, so the tests run a
 * host frame before they read the outcome.
 */
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Export;
using Norvale.Scenes;
using ModelRoot = SharpGLTF.Schema2.ModelRoot;
using ReadSettings = SharpGLTF.Schema2.ReadSettings;

namespace Norvale.Cabin.Tests.Export;

public sealed class ViewExportDialogTests : IDisposable
{
    private readonly CabinTestHost host = new();

    public ViewExportDialogTests()
    {
        // The file names the dialog proposes are built from this name.
        CabinApp.Cabin.ProjectName = "Lake cabin";
        host.Runtime.Scenes.LoadImmediate(VolumeScene.BuildIndex);
        host.Runtime.RunSeconds(ModelExport.SettleSeconds);
    }

    public void Dispose() => host.Dispose();

    private static ViewExportDialogBehaviour Dialog => World.Find<ViewExportDialogBehaviour>()!;

    /// <summary>
    /// Single throws when no button or more than one has the name, so a press can't hit the wrong
    /// one unnoticed.
    /// </summary>
    private static void Press(string button) => World.FindAll<Button>().Single(b => b.Node.Name == button).Click();

    private string Exports(string name) => Path.Combine(host.DataPath, PlanExporter.ExportsFolderName, name);

    [Fact]
    public void ThePictureIsTheViewsCameraDrawnAtFullHdIntoAFileOfItsOwn()
    {
        // Headless there is nothing to draw with, and the dialog says so.
        Press("SavePictureButton");
        Assert.True(Dialog.Panel.Node.ActiveSelf);
        Assert.Equal(Exports("Lake cabin.png"), Dialog.File.Text);
        Assert.Equal(ViewExportDialogBehaviour.PictureTitle, Dialog.Panel.Title.Text);
        Dialog.SaveButton.Click();
        host.Frame();
        Assert.Equal(ViewExportDialogBehaviour.NoRendererText, Dialog.Status.Text);
        Assert.False(File.Exists(Dialog.File.Text));

        var renderer = new RecordingRenderer();
        // Installed only now, because the first save has to meet a host without a renderer.
        RenderService.Install(renderer);
        Dialog.SaveButton.Click();
        // The status changes at once, while the picture is asked for and written by the next
        // frame.
        Assert.Equal(ViewExportDialogBehaviour.SavingText, Dialog.Status.Text);
        host.Frame();
        Assert.Equal((Camera.Main, 1920, 1080), renderer.Asked);
        // The same bytes as the renderer returned, so the file is written without being encoded
        // again.
        Assert.Equal(RecordingRenderer.Png, File.ReadAllBytes(Exports("Lake cabin.png")));
        Assert.Equal("Saved the picture to " + Exports("Lake cabin.png"), Dialog.Status.Text);
    }

    [Fact]
    public void TheModelIsSavedAsAValidGlbAndAnExistingFileIsReplacedOnlyOnTheSecondPress()
    {
        Press("ExportModelButton");
        var path = Exports("Lake cabin.glb");
        Assert.Equal(path, Dialog.File.Text);
        Assert.Equal(ViewExportDialogBehaviour.ModelTitle, Dialog.Panel.Title.Text);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Known content, so the first press can be shown to leave the file alone and only change
        // the button's text.
        File.WriteAllText(path, "kept");

        Dialog.SaveButton.Click();
        host.Frame();
        Assert.Equal("kept", File.ReadAllText(path));
        Assert.Equal(ViewExportDialogBehaviour.ReplaceText, Dialog.SaveButton.Text);

        Dialog.SaveButton.Click();
        host.Frame();
        Assert.Equal("Saved the 3D model to " + path, Dialog.Status.Text);
        // Strict validation makes the load throw on a malformed model.
        var model = ModelRoot.Load(path, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        Assert.Contains(model.LogicalNodes, static n => n.Name == "Floor 1");

        // A bare name lands in the exports folder and takes the extension.
        Dialog.File.SetTextWithoutNotify("second");
        // One call is enough here, as no file of this name exists yet.
        Dialog.Save();
        host.Frame();
        Assert.True(File.Exists(Exports("second.glb")), Dialog.Status.Text);
    }

    /// <summary>
    /// Remembers the last request and answers with a fixed picture. Render throws, so a save that
    /// took that way instead would fail the test.
    /// </summary>
    private sealed class RecordingRenderer : IRenderService
    {
        public static readonly byte[] Png = new Texture2D(2, 2).EncodeToPNG();

        public (Camera?, int, int) Asked { get; private set; }

        public void Render(Camera camera) => throw new NotSupportedException();

        public byte[] RenderToPng(Camera camera, int width, int height)
        {
            Asked = (camera, width, height);
            return Png;
        }
    }
}
