/*
 * Exercises the program's service client and a maker service started in the same process, then
 * checks what was stored, shown or refused. xUnit makes a new instance of the class for a test
 * case, so InitializeAsync starts a service and points the static NetworkHelper at it, and
 * DisposeAsync takes it down again. Client tests go through Send, LogIn or a direct NetworkHelper
 * call, wait on EngineLoop until a callback or a stored result shows up, and then read
 * service.Store, the disk or a browser page. Other tests call MakerServer or ProjectStore
 * directly, with no HTTP between. NetworkHelper, CabinApp.Cabin and User are reached through
 * static members, so tests share that state.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;
using Norvale.Networking;
using OpenQA.Selenium;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The service client against the maker's local service, both for real on loopback, and the maker reading what arrived.</summary>
public sealed class MakerServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Upper limit for one wait on the engine loop, not a fixed delay: a wait ends as soon as its
    /// condition holds. The oversized upload sets a longer limit of its own.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Passed to the EngineLoop calls that drive the client's work; its DataPath also holds the
    /// photo files that tests write before a send.
    /// </summary>
    private readonly CabinTestHost host = new();
    private MakerServiceFixture service = null!;

    /// <summary>
    /// The service must be up before the client is configured: it listens on port 0, so its real
    /// address exists only once it has started.
    /// </summary>
    public async Task InitializeAsync()
    {
        service = await MakerServiceFixture.StartAsync();
        service.ConfigureClient();
    }

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        host.Dispose();
    }

    /// <summary>
    /// The three refusals expect one and the same message, so an answer does not tell whether the
    /// login or the password was wrong.
    /// </summary>
    [Fact]
    public void TheConfiguredUserLogsInAndAWrongPasswordOrUnknownUserIsRefused()
    {
        Assert.Equal(("success", NetworkHelper.LoginSucceeded), LogIn(MakerServiceFixture.Login, MakerServiceFixture.Password));
        // A successful login leaves the service's user id in static state; the usage events test
        // relies on the same id being sent along.
        Assert.Equal(MakerServiceFixture.UserId, User.SessionUserId);

        Assert.Equal(("failure", NetworkHelper.InvalidCredentials), LogIn(MakerServiceFixture.Login, "wrong"));
        Assert.Equal(("failure", NetworkHelper.InvalidCredentials), LogIn("nobody", MakerServiceFixture.Password));
        Assert.Equal(("failure", NetworkHelper.InvalidCredentials), LogIn(string.Empty, string.Empty));
    }

    [Fact]
    public void ALoginWithAnotherSaltThanTheServiceIsRefused()
    {
        // Only the client's salt changes here; the service keeps the one it was started with. The
        // login and password below are the right ones, so the salt alone causes the refusal.
        service.ConfigureClient("othersalt123");

        Assert.Equal(("failure", NetworkHelper.InvalidCredentials), LogIn(MakerServiceFixture.Login, MakerServiceFixture.Password));
    }

    [Fact]
    public void AProjectWithTwoCommentsAndOnePhotoArrivesWholeWithItsScreenshotPhotoAndSummary()
    {
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "Sauna by the lake";
        cabin.HolderEmail = "anna@example.fi";
        cabin.Comments = [new Comment { CommentText = "Door faces the lake" }, new Comment { CommentText = "Stove in the corner, ääkköset" }];
        var photoBytes = new byte[40_000];
        // The fixed seed gives the same bytes on each run, so a failing comparison can be
        // repeated.
        new Random(7).NextBytes(photoBytes);
        // FF D8 FF is how a JPEG begins. The file on disk is named .png, yet the test expects it
        // to arrive as a .jpg, with its bytes unchanged.
        photoBytes[0] = 0xFF;
        photoBytes[1] = 0xD8;
        photoBytes[2] = 0xFF;
        var photoPath = Path.Combine(host.DataPath, "photo_1.png");
        File.WriteAllBytes(photoPath, photoBytes);
        cabin.PhotoAddreses = [new PhotoAddress(photoPath)];
        var screenshot = new Texture2D(1024, 768);
        screenshot.Fill(new Color(0.2f, 0.4f, 0.3f, 1));
        var screenshotPng = screenshot.EncodeToPNG();

        Assert.Equal("success", Send(cabin, Convert.ToBase64String(screenshotPng)));

        // Assert.Single both proves that exactly one project arrived and returns its folder, from
        // which the files below are read.
        var folder = Assert.Single(service.Store.ReceivedProjects());
        Assert.Contains("Sauna by the lake", Path.GetFileName(folder));
        var arrivedScreenshot = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(folder, ProjectStore.ScreenshotStem + ".png")));
        Assert.Equal((1024, 768), (arrivedScreenshot.Width, arrivedScreenshot.Height));
        // Equal size is not enough: the PNG must match byte for byte, so a service that re-encoded
        // the screenshot would fail here.
        Assert.Equal(screenshotPng, File.ReadAllBytes(Path.Combine(folder, ProjectStore.ScreenshotStem + ".png")));
        Assert.Equal(photoBytes, File.ReadAllBytes(Path.Combine(folder, ProjectStore.PhotoStem + "1.jpg")));
        Assert.Equal(new[] { "Door faces the lake", "Stove in the corner, ääkköset" }, JsonSerializer.Deserialize<string[]>(File.ReadAllBytes(Path.Combine(folder, ProjectStore.CommentsFile))));
        // The expected summary is built from the same cabin object after the send, so the cabin
        // must not be changed between sending and this line.
        Assert.Equal(CsvStringBuilder.AsCSVString(cabin), File.ReadAllText(Path.Combine(folder, ProjectStore.SummaryFile)));
        using var request = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, ProjectStore.RequestFile)));
        Assert.Equal("anna@example.fi", request.RootElement.GetProperty("user").GetProperty("email").GetString());

        // The building's 3D model arrives as the glTF binary the program made.
        var model = File.ReadAllBytes(Path.Combine(folder, ProjectStore.ModelFile));
        // The model travels as Base64 text inside the request. Decoding the stored request must
        // give the same bytes as the separate model file, and strict parsing then shows that those
        // bytes are valid glTF.
        Assert.Equal(Convert.FromBase64String(request.RootElement.GetProperty("model").GetString()!), model);
        var glb = SharpGLTF.Schema2.ModelRoot.ParseGLB(model, new SharpGLTF.Schema2.ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        Assert.Contains(glb.LogicalNodes, static n => n.Name == "Roof slab 1");
    }

    [SkippableFact]
    public void InABrowserTheMakerLogsInFindsTheSentProjectAndReadsItsScreenshotCommentsAndSummaryAlsoOnAPhone()
    {
        Skip.If(InboxBrowser.UnavailableReason is not null, InboxBrowser.UnavailableReason);
        var cabin = CabinApp.Cabin;
        // Given in metres, read back in millimetres: 4, 2.1 and 5 appear on the page as width
        // 4000, wall height 2100 and length 5000.
        cabin.BuildingDimentions = new Vector3(4, 2.1f, 5);
        cabin.TerraceSettings.Model = TerraceModel.C;
        cabin.TerraceSettings.ActiveState = TerraceActiveState.Active;
        // The two ends differ only in x, from -1 to 1, which the page shows as a horizontal wall
        // with an axis length of 2000 mm.
        cabin.InnerWallsPositions = [new Norvale.TopView.LineSegment(new Vector3(-1, 0.5f, 0), new Vector3(1, 0.5f, 0))];
        // The door has a parent wall and a position, so it is expected among the openings; the
        // chair has neither and is expected in the furniture table.
        cabin.WallObjects =
        [
            new WallObjectCoordinates { CabinAsset = new CabinAssetEntity { AssetID = "DR-0800", Type = Norvale.TopView.AssetType.door }, ParentWallIndex = 3, PositionOnParentWall = 1550, IsFlipped = true },
            new WallObjectCoordinates { CabinAsset = new CabinAssetEntity { AssetID = "FN-CHR-045", Type = Norvale.TopView.AssetType.furniture } },
        ];
        cabin.ProjectName = "Sauna by the lake";
        cabin.HolderEmail = "anna@example.fi";
        cabin.HolderPhone = "+358 40 555";
        // The second comment carries markup on purpose. The page must show the tags as plain text,
        // which the comment list check further down compares literally.
        cabin.Comments = [new Comment { CommentText = "Door faces the lake" }, new Comment { CommentText = "Stove in the corner <b>now</b>" }];
        var screenshot = new Texture2D(1024, 768);
        screenshot.Fill(new Color(0.2f, 0.4f, 0.3f, 1));
        Assert.Equal("success", Send(cabin, Convert.ToBase64String(screenshot.EncodeToPNG())));

        using var browser = InboxBrowser.Start();
        // Asking for the list without a login must end at the login page; the address the browser
        // reports after the redirect proves it.
        var inbox = new Uri(service.Address, InboxRoutes.List).ToString();
        browser.Navigate().GoToUrl(inbox);
        Assert.Equal(InboxRoutes.Login, new Uri(browser.Url).AbsolutePath);

        InboxBrowser.LogIn(browser, MakerServiceFixture.MakerLogin, "not the password");
        Assert.Equal(InboxEndpoints.WrongLogin, browser.FindElement(By.Id("login-error")).Text);
        // Seeing the error text is not proof enough: asking for the list again shows that the
        // failed attempt opened no session.
        browser.Navigate().GoToUrl(inbox);
        Assert.Equal(InboxRoutes.Login, new Uri(browser.Url).AbsolutePath);

        InboxBrowser.LogIn(browser, MakerServiceFixture.MakerLogin, MakerServiceFixture.MakerPassword);
        Assert.Equal(InboxRoutes.List, InboxBrowser.PathAfterNavigation(browser, InboxRoutes.List));
        var row = browser.FindElement(By.CssSelector("tr.project-row"));
        Assert.Contains("anna@example.fi", row.Text, StringComparison.Ordinal);
        Assert.Contains("+358 40 555", row.Text, StringComparison.Ordinal);
        Assert.True(InboxBrowser.ImageWidth(browser, "img.thumb") > 0, "the thumbnail did not load");

        row.FindElement(By.CssSelector("a.project-link")).Click();
        Assert.Equal("Sauna by the lake", browser.FindElement(By.Id("project-name")).Text);
        // 1024 is the width of the screenshot sent above, so the page serves the full picture here
        // and not a thumbnail.
        Assert.Equal(1024L, InboxBrowser.ImageWidth(browser, "#screenshot"));
        Assert.Equal(new[] { "Door faces the lake", "Stove in the corner <b>now</b>" }, browser.FindElements(By.CssSelector("ol.comments li")).Select(e => e.Text));

        // Queries the page the browser shows at the moment of the call, and copies the texts out
        // at once, so the result stays usable after the browser moves on.
        string[] Cells(string selector) => browser.FindElements(By.CssSelector(selector)).Select(e => e.Text).ToArray();
        var building = Cells("#building tr");
        // Looks for each row anywhere in the table, so further rows or another row order do not
        // break the test.
        Assert.All(new[] { "Width 4000 mm", "Length 5000 mm", "Wall height 2100 mm", "Terrace Side", "Wall thickness 44 mm" }, row => Assert.Contains(row, building));
        Assert.Equal(["Wall", "x", "y", "Direction", "Axis length"], Cells("#walls thead th"));
        Assert.Equal(["Wall 5", "1000 mm", "1898 mm", "Horizontal", "2000 mm"], Cells("#walls tbody td"));
        // Traces the door's fields to its cells: ParentWallIndex 3 becomes the outer wall,
        // PositionOnParentWall 1550 the distance from the left end, and IsFlipped the word
        // Mirrored.
        Assert.Equal(["Door 800 mm", "DR-0800", "Outer wall 3 (top)", "1550 mm from the left end", "Mirrored"], Cells("#openings tbody td"));
        Assert.Equal(["Chair", "FN-CHR-045"], Cells("#furniture tbody td"));
        Assert.Empty(browser.FindElements(By.Id("unread")));
        var id = service.Store.Database.List(null, 1).Projects[0].Id;
        // The browser gives href as a full address with host and port, so only its path is
        // compared with the route.
        Assert.Equal(InboxRoutes.Csv(id), new Uri(browser.FindElement(By.LinkText("Download CSV")).GetAttribute("href")!).AbsolutePath);
        Assert.Equal(InboxRoutes.Model(id), new Uri(browser.FindElement(By.LinkText("Download 3D model (.glb)")).GetAttribute("href")!).AbsolutePath);

        // A phone: the search box keeps a usable width and nothing needs a sideways scroll but the tables' own.
        browser.Manage().Window.Size = new System.Drawing.Size(400, 800);
        var script = (IJavaScriptExecutor)browser;
        // The array is built before the first pass, while the browser still shows the project
        // page, so the second path is that page even though the loop navigates away.
        foreach (var path in new[] { InboxRoutes.List, new Uri(browser.Url).AbsolutePath })
        {
            browser.Navigate().GoToUrl(new Uri(service.Address, path).ToString());
            // The width left for the page itself. The check below makes sure that the browser
            // really went down to phone size, since a wider window would make the layout checks
            // meaningless.
            var viewport = Convert.ToInt64(script.ExecuteScript("return document.documentElement.clientWidth;"), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(viewport <= 400, $"{path}: the window is {viewport} px wide");
            Assert.True(browser.FindElement(By.Id("search")).Size.Width >= viewport / 2, $"{path}: the search box is {browser.FindElement(By.Id("search")).Size.Width} px of {viewport}");
            // A scrollWidth above the viewport would mean that some element pushes the whole page
            // sideways.
            Assert.True(Convert.ToInt64(script.ExecuteScript("return document.documentElement.scrollWidth;"), System.Globalization.CultureInfo.InvariantCulture) <= viewport, $"{path}: the page is wider than the window");
        }

        // The loop ended on the project page, so its building table can be read without navigating
        // again.
        Assert.Contains("Width 4000 mm", Cells("#building tr"));
        browser.Navigate().GoToUrl(inbox);
        Assert.Contains("anna@example.fi", browser.FindElement(By.CssSelector("tr.project-row")).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void UsageEventsArriveWithTheSessionId()
    {
        // The login comes first because the events are expected to carry the id of the session it
        // opens.
        Assert.Equal(("success", NetworkHelper.LoginSucceeded), LogIn(MakerServiceFixture.Login, MakerServiceFixture.Password));

        NetworkHelper.SendTracking(TrackingType.start);
        NetworkHelper.SendTracking(TrackingType.save);
        // SendTracking gives no result to wait for, so the test runs the loop until two complete
        // lines are in the events file.
        Assert.True(EngineLoop.RunUntil(host, () => EventLines() == 2, Patience));

        var events = File.ReadAllLines(service.Store.EventsPath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // The two events may arrive in either order, so the actions are sorted;
        // "stat_project_save" sorts before "stat_project_start" although it was sent second.
        Assert.Equal(new[] { "stat_project_save", "stat_project_start" }, events.Select(e => e.GetProperty("action").GetString()).Order());
        Assert.All(events, e => Assert.Equal(MakerServiceFixture.UserId, e.GetProperty("id").GetString()));
    }

    [Fact]
    public void APartnerRequestIsStoredAsSent()
    {
        string? outcome = null;
        // The first callback is the failure and the second the success. Either one sets outcome,
        // which ends the wait below; the empty phone must still be stored as an empty text.
        NetworkHelper.SendBusinessRequest(SendBusinessRequestStruct.BecomePartnerAction, "Timber Oy", "sales@timber.fi", "", () => outcome = "invalid", () => outcome = "success");
        Assert.True(EngineLoop.RunUntil(host, () => outcome is not null, Patience));

        Assert.Equal("success", outcome);
        var file = Assert.Single(Directory.GetFiles(service.Store.PartnersFolder));
        Assert.Equal("{\"action\":\"send_become_partner\",\"company\":\"Timber Oy\",\"email\":\"sales@timber.fi\",\"phone\":\"\"}", File.ReadAllText(file));
    }

    /// <summary>The service refuses the upload from its size, before reading it: the client must read that answer, not see a dropped link.</summary>
    [Fact]
    public void ASendOverTheServicesLimitIsReportedAsTooLargeAndNothingArrives()
    {
        var cabin = CabinApp.Cabin;
        var photo = Path.Combine(host.DataPath, "photo_1.png");
        // Base64 turns 3 bytes into 4 characters, so three quarters of the limit already fills it
        // once encoded. The extra 1,000,000 bytes add about 1.33 million characters, which puts
        // the body clearly over.
        File.WriteAllBytes(photo, new byte[(MakerServer.MaxBodyBytes * 3 / 4) + 1_000_000]);
        cabin.PhotoAddreses = [new PhotoAddress(photo)];
        ServiceFailure? reported = null;
        var done = false;

        // Both callbacks set done, but only the failure sets reported. A send that wrongly
        // succeeds therefore ends the wait and fails on the comparison with TooLarge.
        NetworkHelper.SendProject(cabin, string.Empty, f => { reported = f; done = true; }, () => done = true, null);
        Assert.True(EngineLoop.RunUntil(host, () => done, TimeSpan.FromSeconds(60)), "the send never reported back");

        Assert.Equal(ServiceFailure.TooLarge, reported);
        Assert.Empty(service.Store.ReceivedProjects());
    }

    [Fact]
    public async Task WithTheServiceStoppedASendAndALoginFailAtOnceAndNothingHangs()
    {
        await service.StopAsync();
        // Started after the stop, so the shutdown does not count. The 3 seconds cover both calls
        // and lie well below Patience, so waiting out even one timeout would fail the test.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Assert.Equal("invalid", Send(CabinApp.Cabin, string.Empty));
        Assert.Equal(("failure", ServiceFailureMessages.NoAnswer), LogIn(MakerServiceFixture.Login, MakerServiceFixture.Password));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed}");
    }

    /// <summary>
    /// The first text only names the case in a failure message; the second is the body. In the
    /// two-photo case "AQID" decodes properly and "%%" does not, so the refusal comes after a good
    /// photo that must not be left behind.
    /// </summary>
    public static TheoryData<string, string> RefusedBodies => new()
    {
        { "not JSON", "<html>" },
        { "no action", "{\"screenshot\":\"\"}" },
        { "an unknown action", "{\"action\":\"drop_tables\"}" },
        { "a screenshot that is not Base64", "{\"action\":\"send_project\",\"screenshot\":\"@@@\",\"photos\":[]}" },
        { "a photo that is not Base64", "{\"action\":\"send_project\",\"screenshot\":\"\",\"photos\":[{\"value\":\"AQID\"},{\"value\":\"%%\"}]}" },
        { "a photo without text", "{\"action\":\"send_project\",\"photos\":[{\"value\":3}]}" },
    };

    [Theory]
    [MemberData(nameof(RefusedBodies))]
    public void ABodyTheServiceCannotStoreIsRefusedAndLeavesNoTrace(string situation, string body)
    {
        // Calls the receiving code directly, without HTTP or the client, which could not produce
        // such bodies.
        var outcome = MakerServer.Receive(service.Store, Encoding.UTF8.GetBytes(body));

        Assert.True(outcome.Error is not null, situation);
        Assert.Empty(service.Store.ReceivedProjects());
        // Only a folder whose path ends in ".incoming" may remain. A project folder left inside it
        // has a longer path and fails the check.
        Assert.DoesNotContain(Directory.GetDirectories(service.Store.ProjectsFolder, "*", SearchOption.AllDirectories), d => !d.EndsWith(".incoming", StringComparison.Ordinal));
    }

    /// <summary>
    /// The six characters of "../../" become six underscores and the next slash one more. A name
    /// with nothing usable left falls back to "project", while letters such as "ö" and inner spaces
    /// stay.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", "______etc_passwd")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("\u0001\u0002", "project")]
    [InlineData("", "project")]
    [InlineData("Mökki 2", "Mökki 2")]
    public void AProjectNameBecomesAHarmlessFolderName(string name, string expected)
    {
        Assert.Equal(expected, ProjectStore.SafeName(name));
        Assert.Equal(60, ProjectStore.SafeName(new string('x', 300)).Length);
    }

    [Fact]
    public void AProjectLeftHalfAssembledByACrashIsSweptAwayOnTheNextStartAndNeverListed()
    {
        // Imitates a crash by hand: a project folder still under ".incoming", holding a request
        // cut off in the middle of its JSON.
        var half = Path.Combine(service.Store.ProjectsFolder, ".incoming", "20260101-000000-000_cabin_abcdef");
        Directory.CreateDirectory(half);
        File.WriteAllText(Path.Combine(half, ProjectStore.RequestFile), "{\"action\":\"send_pro");
        Assert.Empty(service.Store.ReceivedProjects());

        // Constructing a second store on the same folder and database stands for the restart; the
        // sweep has to happen in the constructor, as nothing else is called before the checks.
        var restarted = new ProjectStore(service.Folder, service.Store.Database);

        Assert.False(Directory.Exists(half));
        Assert.Empty(restarted.ReceivedProjects());
    }

    [Fact]
    public void ADatabaseTheServiceCannotOpenStopsItWithAMessageThatKeepsThePassword()
    {
        // Nothing is expected to answer on port 1, and Timeout=2 keeps the attempt short. The data
        // folder is a separate one, so the running service's files stay out of it.
        var refused = Assert.Throws<InvalidOperationException>(() => MakerServer.Build(
            ["--urls", "http://127.0.0.1:0", "--Maker:LoginSalt=x", "--Maker:MasterKey=" + MakerServiceFixture.MasterKey, "--Maker:DataFolder=" + Path.Combine(service.Folder, "other"),
             "--Maker:PostgreSql=Host=127.0.0.1;Port=1;Database=inbox;Username=maker;Password=topsecret;Timeout=2"]));

        Assert.Contains("cannot open its database", refused.Message, StringComparison.Ordinal);
        // ToString also prints inner exceptions and stack traces, so this covers more than the
        // message alone.
        Assert.DoesNotContain("topsecret", refused.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080")]
    [InlineData("http://*:5080")]
    [InlineData("http://+:5080")]
    [InlineData("http://192.168.1.10:5080")]
    public void TheServiceRefusesToListenBeyondThisMachine(string url)
    {
        // Build itself must throw, so the refusal comes before the service is started on the
        // address.
        Assert.Throws<InvalidOperationException>(() => MakerServer.Build(["--urls", url, "--Maker:LoginSalt=x"]));
    }

    // Whole lines only: the service may be writing the next one.
    private int EventLines() =>
        File.Exists(service.Store.EventsPath) ? File.ReadAllText(service.Store.EventsPath).Count(c => c == '\n') : 0;

    /// <summary>
    /// Runs the engine loop until the send reports back; the tests see "success" or "invalid".
    /// </summary>
    private string Send(CurrentCabin cabin, string screenshot) => EngineLoop.Send(host, cabin, screenshot, Patience);

    /// <summary>
    /// Returns the outcome, "success" or "failure", together with the message the client reported.
    /// </summary>
    private (string, string) LogIn(string login, string password) => EngineLoop.LogIn(host, login, password, Patience);
}
