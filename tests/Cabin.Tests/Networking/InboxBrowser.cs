/*
 * Starts a headless Chromium and offers the steps that tests of the inbox pages share. A test
 * first asks UnavailableReason whether it can run, then calls Start and owns the returned driver,
 * which it must dispose. Clicks and image loads finish in their own time, so PathAfterNavigation
 * and ImageWidth poll until the result is there or Patience runs out.
 */
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>Debian's headless Chromium driven through chromedriver, for the inbox pages.</summary>
internal static class InboxBrowser
{
    private const string Chromium = "/usr/bin/chromium";
    private const string DriverFolder = "/usr/bin";
    private const string Driver = "chromedriver";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Null means that both programs were found; otherwise the text can serve as the reason for a
    /// skip.
    /// </summary>
    public static string? UnavailableReason =>
        !File.Exists(Chromium) ? "Chromium is not installed (apt-get install chromium)"
        : !File.Exists(Path.Combine(DriverFolder, Driver)) ? "chromedriver is not installed (apt-get install chromium-driver)"
        : null;

    public static ChromeDriver Start()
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
        // FindElement keeps retrying for up to five seconds, so elements of a page that is still
        // loading need no explicit wait.
        browser.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(5);
        return browser;
    }

    public static void LogIn(IWebDriver browser, string login, string password)
    {
        browser.FindElement(By.Id("login")).SendKeys(login);
        browser.FindElement(By.Id("password")).SendKeys(password);
        browser.FindElement(By.Id("log-in")).Click();
    }

    /// <summary>The page's path once it is <paramref name="expected"/>, or whatever it is when patience ran out: a click does not wait for the next page.</summary>
    public static string PathAfterNavigation(IWebDriver browser, string expected)
    {
        // Running out of time does not throw: the caller gets the actual path, so its assertion
        // can show where the browser ended up.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var path = new Uri(browser.Url).AbsolutePath;
        while (path != expected && clock.Elapsed < Patience)
        {
            Thread.Sleep(50);
            path = new Uri(browser.Url).AbsolutePath;
        }

        return path;
    }

    // Waits for the image to have loaded (complete) and answers its natural width.
    public static long ImageWidth(IWebDriver browser, string selector)
    {
        var script = (IJavaScriptExecutor)browser;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var width = script.ExecuteScript($"const i = document.querySelector('{selector}'); return i && i.complete ? i.naturalWidth : -1;");
            // The script answers -1 while the image is missing or loading, and a broken image
            // counts as complete with width 0. So 0 returns at once, -1 is retried, and -1 is
            // returned only after Patience has passed.
            if (width is long loaded && loaded >= 0 || clock.Elapsed > Patience)
            {
                return width is long w ? w : -1;
            }

            Thread.Sleep(50);
        }
    }
}
