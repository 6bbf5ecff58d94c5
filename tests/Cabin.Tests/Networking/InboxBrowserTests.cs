/*
 * Follows one project from the sending client to the maker's screen. InitializeAsync starts the
 * service and points NetworkHelper at it, which has to happen before the test sends anything. The
 * test fills in the current cabin, sends it with a screenshot through the engine loop, and then
 * walks a browser through a refused login, a good one, the list and the project page. The private
 * helpers start the browser, fill in the login form and wait for images.
 */
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.MakerService.Inbox;
using Norvale.Networking;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The maker in a real headless Chromium: logs in, finds the project the program's client sent and opens it.</summary>
public sealed class InboxBrowserTests : IAsyncLifetime
{
    private const string Chromium = "/usr/bin/chromium";
    private const string DriverFolder = "/usr/bin";
    private const string Driver = "chromedriver";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly CabinTestHost host = new();
    private MakerServiceFixture service = null!;

    public async Task InitializeAsync()
    {
        service = await MakerServiceFixture.StartAsync();
        // The service's address is known only once it has started, so the client is configured
        // here and not in a constructor.
        NetworkHelper.Configure(new ServiceSettings(service.Address.ToString(), MakerServiceFixture.Salt));
    }

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        host.Dispose();
    }

    [SkippableFact]
    public void The_maker_logs_in_finds_the_sent_project_and_sees_its_screenshot_and_comments()
    {
        // Both checks come before the project is sent, so a machine without the browser reports a
        // skip and not a failure.
        Skip.IfNot(File.Exists(Chromium), "Chromium is not installed (apt-get install chromium)");
        Skip.IfNot(File.Exists(Path.Combine(DriverFolder, Driver)), "chromedriver is not installed (apt-get install chromium-driver)");
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "Sauna by the lake";
        cabin.HolderEmail = "anna@example.fi";
        cabin.HolderPhone = "+358 40 555";
        cabin.Comments = [new Comment { CommentText = "Door faces the lake" }, new Comment { CommentText = "Stove in the corner <b>now</b>" }];
        // The width of 1024 comes back at the end as the natural width of the screenshot, which
        // shows that the page serves it at full size.
        var screenshot = new Texture2D(1024, 768);
        screenshot.Fill(new Color(0.2f, 0.4f, 0.3f, 1));
        // Send runs frames until one of its callbacks fires, and fails the test itself if neither
        // does within Patience.
        Assert.Equal("success", EngineLoop.Send(host, cabin, Convert.ToBase64String(screenshot.EncodeToPNG()), Patience));

        using var browser = StartBrowser();
        var inbox = new Uri(service.Address, InboxRoutes.List).ToString();
        browser.Navigate().GoToUrl(inbox);
        // Asking for the list without a session ends at the login page; GoToUrl has followed the
        // redirect by the time the address is read.
        Assert.Equal(InboxRoutes.Login, new Uri(browser.Url).AbsolutePath);

        LogIn(browser, MakerServiceFixture.MakerLogin, "not the password");
        Assert.Equal(InboxEndpoints.WrongLogin, browser.FindElement(By.Id("login-error")).Text);
        // Asks for the list again to prove that the refused login left no session behind.
        browser.Navigate().GoToUrl(inbox);
        Assert.Equal(InboxRoutes.Login, new Uri(browser.Url).AbsolutePath);

        LogIn(browser, MakerServiceFixture.MakerLogin, MakerServiceFixture.MakerPassword);
        Assert.Equal(InboxRoutes.List, new Uri(browser.Url).AbsolutePath);
        var row = browser.FindElement(By.CssSelector("tr.project-row"));
        Assert.Contains("anna@example.fi", row.Text, StringComparison.Ordinal);
        Assert.Contains("+358 40 555", row.Text, StringComparison.Ordinal);
        // Greater than zero rules out both failures: -1 for an image that is missing or never
        // finished, and 0 for one that is broken.
        Assert.True(ImageWidth(browser, "img.thumb") > 0, "the thumbnail did not load");

        row.FindElement(By.CssSelector("a.project-link")).Click();
        Assert.Equal("Sauna by the lake", browser.FindElement(By.Id("project-name")).Text);
        Assert.Equal(1024L, ImageWidth(browser, "#screenshot"));
        // Text gives what the reader sees. Had the comment been taken as markup, the tags would be
        // gone and the second entry would end in a plain "now".
        Assert.Equal(new[] { "Door faces the lake", "Stove in the corner <b>now</b>" }, browser.FindElements(By.CssSelector("ol.comments li")).Select(e => e.Text));
    }

    private static ChromeDriver StartBrowser()
    {
        var options = new ChromeOptions { BinaryLocation = Chromium };
        options.AddArguments("--headless=new", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,900", "--no-first-run");
        if (Environment.UserName == "root")
        {
            // Chromium's sandbox refuses to run as root.
            options.AddArgument("--no-sandbox");
        }

        var driverService = ChromeDriverService.CreateDefaultService(DriverFolder, Driver);
        driverService.SuppressInitialDiagnosticInformation = true;
        driverService.HideCommandPromptWindow = true;
        var browser = new ChromeDriver(driverService, options, TimeSpan.FromSeconds(30));
        // Lets the lookups after each click wait up to five seconds for their element, which the
        // test relies on when it reads the login error and the project name.
        browser.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(5);
        return browser;
    }

    private static void LogIn(IWebDriver browser, string login, string password)
    {
        browser.FindElement(By.Id("login")).SendKeys(login);
        browser.FindElement(By.Id("password")).SendKeys(password);
        browser.FindElement(By.Id("log-in")).Click();
    }

    // Waits for the image to have loaded (complete) and answers its natural width.
    private static long ImageWidth(IWebDriver browser, string selector)
    {
        var script = (IJavaScriptExecutor)browser;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var width = script.ExecuteScript($"const i = document.querySelector('{selector}'); return i && i.complete ? i.naturalWidth : -1;");
            // WebDriver hands whole numbers back as long. Any width from 0 up ends the wait, while
            // -1 leads to another try after 50 ms until Patience is used up.
            if (width is long loaded && loaded >= 0 || clock.Elapsed > Patience)
            {
                return width is long w ? w : -1;
            }

            Thread.Sleep(50);
        }
    }
}
