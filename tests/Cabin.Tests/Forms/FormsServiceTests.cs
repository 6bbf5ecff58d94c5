/*
 * Drives the login, partner and send flows by pressing the scenes' own controls, with a local
 * maker service taking the requests. xUnit makes a new instance per test, so a test gets its own
 * host and service; InitializeAsync starts the service before the body runs, and DisposeAsync
 * takes both down. A press only starts a request, so the tests step frames through
 * EngineLoop.RunUntil until the form or button reports that it is done. What the user sees is then
 * read from labels, and what was sent is read from the service's store or from the fake renderer.
 */
using System.Text.Json;
using Norvale.Cabin.Tests.Networking;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.MakerService;
using Norvale.Networking;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.UI;
using static Norvale.Cabin.Tests.Forms.SceneControls;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>The login and partner forms and the plan's send button against the maker's local service.</summary>
public sealed class FormsServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Upper limit for one wait on the service; a RunUntil that does not meet its condition within
    /// it fails its assertion.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly CabinTestHost host = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, hence the null!. The
    /// login test puts a second fixture here, and DisposeAsync then releases that one.
    /// </summary>
    private MakerServiceFixture service = null!;

    public async Task InitializeAsync()
    {
        service = await MakerServiceFixture.StartAsync();
        // The client has to be configured from the running fixture before a form sends anything; a
        // test that starts another fixture must call this again.
        service.ConfigureClient();
    }

    public async Task DisposeAsync()
    {
        // Also runs after a test has already called StopAsync on the same fixture, so stopping
        // first and disposing later has to keep working.
        await service.DisposeAsync();
        host.Dispose();
    }

    [Fact]
    public async Task TheLoginFormSaysWrongCredentialsLogsInAndSaysWhenTheServiceIsGone()
    {
        // Stored before OpenStart, so the value is in place when the start scene is built and the
        // login form is looked up.
        StoredSettings.SetInt(Constants.userRegistrationKey, 1);
        OpenStart();
        var form = World.Find<LoginFormBehaviour>()!;

        Assert.Equal(LoginFormBehaviour.WrongCredentialsMessage, LogIn(form, MakerServiceFixture.Login, "wrong"));
        // Only the password was wrong, yet both fields carry the invalid tint: the form does not
        // tell which of the two failed.
        Assert.Equal((form.InputInvalid, form.InputInvalid), (form.Name!.Tint, form.Password!.Tint));

        // The credentials are right this time, so the failure message can only come from the
        // service not answering.
        await service.StopAsync();
        Assert.Equal(ServiceFailureMessages.NoAnswer, LogIn(form, MakerServiceFixture.Login, MakerServiceFixture.Password));
        // LogIn has checked that the button was off during the request; it must be on again after
        // a failure, or the user could not retry.
        Assert.True(form.ConfirmButton!.Interactable);

        // A stopped fixture is not restarted: it is disposed, a new one takes its place and the
        // client is configured again. The form stays the same, which shows that it recovers
        // without reloading the scene.
        await service.DisposeAsync();
        service = await MakerServiceFixture.StartAsync();
        service.ConfigureClient();
        // The returned text is ignored, because a successful login removes this form and the
        // message appears on the registration form instead.
        LogIn(form, MakerServiceFixture.Login, MakerServiceFixture.Password);
        Assert.Equal(MakerServiceFixture.UserId, User.SessionUserId);
        Assert.Equal(StartScene.LoggedInMessage, World.Find<RegistrationFormBehaviour>()!.ErrorMessage!.Text);
        Assert.Null(World.Find<LoginFormBehaviour>());
        AssertAccountShown();

        // Back from the plan, the start screen still knows who is logged in.
        OpenStart();
        Assert.Null(World.Find<LoginFormBehaviour>());
        AssertAccountShown();

        // Logging out must clear both session values and bring back a login form with an empty
        // password. Leaving that form then shows the account area offering a login, not a logout.
        Get<Button>("LogOut").Click();
        host.Frame();
        Assert.Equal((null, null), (User.SessionUserId, User.SessionLogin));
        var again = World.Find<LoginFormBehaviour>()!;
        Assert.Equal(string.Empty, again.Password!.Text);
        Get<Button>("ToProjectForm").Click();
        host.Frame();
        Assert.True(Has<Button>("ToLogin"));
        Assert.False(Has<Button>("LogOut"));
    }

    /// <summary>
    /// The two buttons exclude each other, so the absence of ToLogin is checked as well as the
    /// presence of LogOut.
    /// </summary>
    private static void AssertAccountShown()
    {
        Assert.Equal(string.Format(AccountBehaviour.LoggedInFormat, MakerServiceFixture.Login), Get<Label>("AccountName").Text);
        Assert.True(Has<Button>("LogOut"));
        Assert.False(Has<Button>("ToLogin"));
    }

    /// <summary>
    /// With both fields empty the login is asked for, so it is checked before the password; the
    /// second row fills the login and gets the password message.
    /// </summary>
    [Theory]
    [InlineData("", "", LoginFormBehaviour.EnterLoginMessage)]
    [InlineData("anna", "", LoginFormBehaviour.EnterPasswordMessage)]
    public void TheLoginFormAsksForWhatIsMissingWithoutARequest(string login, string password, string message)
    {
        StoredSettings.SetInt(Constants.userRegistrationKey, 1);
        OpenStart();
        var form = World.Find<LoginFormBehaviour>()!;
        form.Name!.Text = login;
        form.Password!.Text = password;

        // No frame runs between this call and the checks, so the message has to be set within
        // Validate itself, and IsWaiting shows that no request was left pending.
        form.Validate();

        Assert.Equal(message, form.ErrorMessage!.Text);
        Assert.False(form.IsWaiting);
    }

    [Fact]
    public void ThePartnerFormSendsItsRequestAndShowsThatItArrived()
    {
        OpenStart();
        Get<Button>("Partner").Click();
        var form = World.Find<BecomePartnerFormBehaviour>()!;
        form.Name!.Text = "Timber Oy";
        form.Email!.Text = "sales@timber.fi";

        form.Validate();
        // Read before a frame has run: the sending text must appear at once, not when the answer
        // comes.
        Assert.Equal(StartScene.PartnerSendingMessage, Get<Label>("Status").Text);
        Assert.True(EngineLoop.RunUntil(host, () => !form.IsSending, Patience));

        Assert.Equal(StartScene.PartnerSentMessage, Get<Label>("Status").Text);
        Assert.Single(Directory.GetFiles(service.Store.PartnersFolder));
        Assert.Equal(1, StoredSettings.GetInt(Constants.userRegistrationKey));
    }

    [Fact]
    public async Task TheSendButtonNumbersTheCommentLabelsForItsScreenshotAndReportsSuccessOrARetry()
    {
        var renderer = new FakeRenderService();
        // Installed before the plan scene loads and before a send, so the picture request reaches
        // the fake, which records it.
        RenderService.Install(renderer);
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "Sauna by the lake";
        cabin.HolderEmail = "anna@example.fi";
        cabin.Comments = [new Comment { CommentText = "Door faces the lake" }, new Comment { CommentText = "Stove here" }];
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        var labels = new[] { CommentLabel(), CommentLabel() };
        // The fake calls this inside RenderToPng, so it sees the labels as they are during the
        // shot. A disabled label reads "hidden", so the result "1", "2" proves that both were
        // switched on as well as numbered.
        renderer.ReadLabels = () => labels.Select(l => l.Label.Enabled ? l.Label.Text : "hidden").ToArray();
        host.Frame();
        var send = World.Find<SendButtonBehaviour>()!;

        // Nobody is logged in: the send asks for a login first and sends nothing yet.
        Get<Button>("Send").Click();
        host.Frame();
        var prompt = World.Find<LoginFormBehaviour>()!;
        // The start scene uses the same form type, so the node name tells that this is the send's
        // own prompt.
        Assert.Equal("SendLoginPanel", prompt.Node.Name);
        Assert.False(send.IsSending);
        Assert.Empty(renderer.Shots);
        prompt.Name!.Text = MakerServiceFixture.Login;
        prompt.Password!.Text = MakerServiceFixture.Password;
        Get<Button>("LogInAndSend").Click();
        // Send is not pressed again: once the login is answered, the send that was asked for has
        // to start by itself.
        Assert.True(EngineLoop.RunUntil(host, () => send.IsSending, Patience));
        Assert.Equal(SendButtonBehaviour.SendingMessage, send.Status!.Text);
        Assert.False(send.Button!.Interactable);
        Assert.Null(World.Find<LoginFormBehaviour>());
        Assert.True(EngineLoop.RunUntil(host, () => !send.IsSending, Patience));

        Assert.Equal(SendButtonBehaviour.SentMessage, send.Status.Text);
        Assert.Equal(new[] { "1", "2" }, renderer.LabelsAtShot.Single());
        // The numbers are there for the picture only, so the labels must be off again once the
        // send has ended.
        Assert.All(labels, l => Assert.False(l.Label.Enabled));
        var shot = renderer.Shots.Single();
        Assert.Equal((SendButtonBehaviour.ScreenshotWidth, SendButtonBehaviour.ScreenshotHeight), (shot.Width, shot.Height));
        Assert.NotNull(shot.Camera.Node.GetComponent<Norvale.TopView.Components.ScreenShotCameraComponent>());
        var folder = Assert.Single(service.Store.ReceivedProjects());
        using (var request = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, ProjectStore.RequestFile))))
        {
            Assert.Equal(MakerServiceFixture.UserId, request.RootElement.GetProperty("appUserID").GetString());
        }

        // The shot was compared with the constants above; this pins the actual numbers on the
        // picture that went through the request and was stored.
        var arrived = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(folder, ProjectStore.ScreenshotStem + ".png")));
        Assert.Equal((1024, 768), (arrived.Width, arrived.Height));
        Assert.Equal(new[] { "Door faces the lake", "Stove here" }, JsonSerializer.Deserialize<string[]>(File.ReadAllBytes(Path.Combine(folder, ProjectStore.CommentsFile))));
        // The usage event goes out apart from the project, so it may arrive after the send has
        // ended. The file may not exist yet either, so that is tested before reading it.
        Assert.True(EngineLoop.RunUntil(host, () => File.Exists(service.Store.EventsPath) && File.ReadAllText(service.Store.EventsPath).Contains("stat_project_sent", StringComparison.Ordinal), Patience));

        await service.StopAsync();
        // The session from the first login still holds, so this press goes straight to sending.
        // After the failure the button must be usable and carry the retry text.
        Get<Button>("Send").Click();
        Assert.True(EngineLoop.RunUntil(host, () => !send.IsSending, Patience));
        Assert.Equal((ServiceFailureMessages.NoAnswer, SendButtonBehaviour.RetryText, true), (send.Status.Text, send.Button.Text, send.Button.Interactable));
    }

    [Theory]
    [InlineData(TerraceModel.A)]
    [InlineData(TerraceModel.C)]
    [InlineData(TerraceModel.None)]
    public void TheSentPictureFramesTheWholePlanWithItsDimensionsAndTheWindowKeepsItsView(TerraceModel terrace)
    {
        var renderer = new FakeRenderService();
        RenderService.Install(renderer);
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "Sauna by the lake";
        cabin.BuildingDimentions = new System.Numerics.Vector3(3, 2.1f, 6);
        cabin.TerraceSettings.Model = terrace;
        // The state has to agree with the model: None goes with None, a real terrace with Active.
        cabin.TerraceSettings.ActiveState = terrace == TerraceModel.None ? TerraceActiveState.None : TerraceActiveState.Active;
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        host.Frame();
        var camera = World.Find<Norvale.TopView.Components.ScreenShotCameraComponent>()!.Node.GetComponent<Camera>()!;
        // Taken before the send, which changes the camera for the shot, and compared at the end to
        // show that the view is put back.
        var windowView = (camera.OrthographicSize, camera.Transform.Position);
        var area = World.Find<Norvale.VolumetricView.WorkingAreaInitializeBehaviour>()!;
        // Keeps just the dimension lines that are drawn: the four around the building, plus three
        // for the terrace when there is one, hence 4 or 7.
        var lines = new[] { area.topLine, area.bottomLine, area.leftLine, area.rightLine, area.terraceLenghtLine, area.terraceLeftWidthLine, area.terraceWidthLine }
            .Where(l => l is not null && l.Node.ActiveInHierarchy && l.Enabled && l.PositionCount > 0).ToArray();
        Assert.Equal(terrace == TerraceModel.None ? 4 : 7, lines.Length);

        (float Left, float Bottom, float Right, float Top) margins = default;
        // Runs inside RenderToPng while the camera is framed for the picture; after the click it
        // would see the window's view again.
        renderer.AtShot = shot =>
        {
            // What each dimension text covers, in picture pixels; every one must lie inside.
            var texts = lines.SelectMany(l => l!.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels).Select(l => l.Text).Where(t => t.IsVisible).ToArray();
            Assert.Equal(lines.Length, texts.Length);
            var points = texts.SelectMany(t =>
            {
                // Estimates half the text's size from its length: 4 characters at font size 0.5
                // give 0.6 by 0.35, so the text is taken to cover 1.2 by 0.7 world units.
                var half = new System.Numerics.Vector3(t.Text.Length * 0.3f * t.FontSize, 0.7f * t.FontSize, 0);
                // Uses the text's own axes, so the corners are also right for a text that is
                // turned along its line.
                var right = t.Transform.Right * half.X;
                var up = t.Transform.Up * half.Y;
                return new[] { right + up, right - up, -right + up, -right - up }.Select(c => t.Transform.Position + c);
            }).Concat(lines.SelectMany(l => Enumerable.Range(0, l!.PositionCount).Select(l.GetWorldPosition)))
              .Select(p => Pixel(shot, p)).ToArray();
            // Distances from the picture's edges to the outermost points, with pixel 0 at the left
            // and bottom. Points from x = 41 to x = 981 in a 1024 wide picture give 41 on the left
            // and 43 on the right.
            margins = (points.Min(p => p.X), points.Min(p => p.Y), SendButtonBehaviour.ScreenshotWidth - points.Max(p => p.X), SendButtonBehaviour.ScreenshotHeight - points.Max(p => p.Y));
        };

        Get<Button>("Send").Click();
        Get<Button>("SendWithoutLogin").Click();

        // No frame has run since the presses, so the picture must be taken within the click that
        // starts the send.
        Assert.Single(renderer.Shots);
        Assert.True(margins.Left > 0 && margins.Bottom > 0 && margins.Right > 0 && margins.Top > 0, $"a dimension is cut off: {margins}");
        // Framed, not lost in a corner: the plan fills the picture one way and sits in its middle.
        Assert.True(Math.Min(margins.Left + margins.Right, margins.Top + margins.Bottom) < 120, $"the plan does not fill the picture: {margins}");
        Assert.True(Math.Abs(margins.Left - margins.Right) < 4 && Math.Abs(margins.Top - margins.Bottom) < 4, $"the plan is off centre: {margins}");
        Assert.Equal(windowView, (camera.OrthographicSize, camera.Transform.Position));
    }

    // Where a world point lands in the orthographic picture the camera renders at the send's size.
    private static System.Numerics.Vector2 Pixel(Camera camera, System.Numerics.Vector3 world)
    {
        // OrthographicSize is half the visible height. At size 6 a 768 pixel high picture has 12 /
        // 768 = 0.015625 units per pixel, so a point 3 units right of the camera lands at 192 +
        // 512 = 704. Z is left out, which holds only while the camera looks straight along it.
        var unitsPerPixel = 2 * camera.OrthographicSize / SendButtonBehaviour.ScreenshotHeight;
        var at = camera.Transform.Position;
        return new System.Numerics.Vector2(((world.X - at.X) / unitsPerPixel) + (SendButtonBehaviour.ScreenshotWidth / 2f), ((world.Y - at.Y) / unitsPerPixel) + (SendButtonBehaviour.ScreenshotHeight / 2f));
    }

    /// <summary>
    /// Builds a comment label by hand in the loaded plan scene. Label is assigned before the first
    /// frame, so the behaviour has its text when it starts to run.
    /// </summary>
    private LabelDisableBehaviour CommentLabel()
    {
        var node = new Node("CommentNumber");
        var label = node.AddComponent<TextLabel>();
        var behaviour = node.AddComponent<LabelDisableBehaviour>();
        behaviour.Label = label;
        return behaviour;
    }

    /// <summary>
    /// Presses the form's button, checks the state during the request and returns the message left
    /// afterwards. The wait also ends on IsDestroyed, because success removes the form; its message
    /// object is still read then.
    /// </summary>
    private string LogIn(LoginFormBehaviour form, string login, string password)
    {
        form.Name!.Text = login;
        form.Password!.Text = password;
        Get<Button>("LogIn").Click();
        Assert.Equal(LoginFormBehaviour.LoggingInMessage, form.ErrorMessage!.Text);
        Assert.False(form.ConfirmButton!.Interactable);
        Assert.True(EngineLoop.RunUntil(host, () => form.IsDestroyed || !form.IsWaiting, Patience));
        host.Frame();
        return form.ErrorMessage.Text;
    }

    /// <summary>
    /// Loads the scene anew, so forms and buttons found earlier belong to the old one and have to
    /// be looked up again.
    /// </summary>
    private void OpenStart()
    {
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        host.Frame();
        host.Frame();
    }
}
