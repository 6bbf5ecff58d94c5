using System.Globalization;
using System.Text.Json;
using Norvale.Cabin.Desktop.Tests.Plan;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Cabin.Tests.Networking;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;
using Norvale.Quote;
using Norvale.UI;
using OpenQA.Selenium;
using PriceListForm = Norvale.MakerService.Prices.PriceListForm;
using ServiceKinds = Norvale.MakerService.Prices.BillKinds;

namespace Norvale.Cabin.Desktop.Tests.UI;

/// <summary>
/// The maker's prices from end to end: set on the inbox's "Prices" page in a browser, fetched
/// by the real window at the customer's login, shown on the project card (read back with OCR)
/// of a plan given a door and an inner wall with the mouse, sent, and the same estimate on the
/// inbox's project page, in the service's estimate.json, and as the program's pricing of the
/// bill it sent with the list it kept.
/// </summary>
public sealed class PricedSendWindowTests
{
    private const int SendX = 1211, SendY = 176;
    private const string TypedPassword = "kuusi & manty 7";

    // The inner wall: up from near the floor's foot.
    private const int WallX = 699, WallY = 617, WallSteps = 24, WallStep = 18;

    // The sidebar's "Door 800 mm", and where it goes on the bottom wall.
    private const int DoorEntryX = 117, DoorEntryY = 131, DoorX = 560, BottomWallY = 623;
    private const string DoorAsset = "DR-0800";

    // The card's estimate line: the card stands 12 px from the right edge and 64 from the top,
    // its estimate line at its place inside it.
    private const int LineLeft = 1280 - 12 - 300 + 14, LineTop = 64 + (int)PlanProjectPanels.EstimateTop, LineWidth = 260, LineHeight = 22;

    // A price for each line the cabin will have (and for a terrace it has not), a fractional VAT
    // rate typed with a comma; the first save is replaced by the second, the one the program must use.
    private static readonly (string Field, string Value)[] FirstPrices =
    [
        (PriceListForm.CurrencyField, "eur"),
        (PriceListForm.VatField, "24"),
        (PriceListForm.BaseField, "4000"),
    ];

    private static readonly (string Field, string Value)[] Prices =
    [
        (PriceListForm.CurrencyField, "EUR"),
        (PriceListForm.VatField, "25,5"),
        (PriceListForm.BaseField, "5 000"),
        (PriceListForm.AreaField(ServiceKinds.OuterWalls), "120.50"),
        (PriceListForm.AreaField(ServiceKinds.InnerWalls), "61.25"),
        (PriceListForm.AreaField(ServiceKinds.Floor), "45"),
        (PriceListForm.AreaField(ServiceKinds.Roof), "80"),
        (PriceListForm.AreaField(ServiceKinds.Deck), "70"),
        (PriceListForm.LengthField(ServiceKinds.TerracePillars), "15"),
        (PriceListForm.ItemField(DoorAsset), "350"),
    ];

    [SkippableFact]
    public async Task PricesSetInTheInboxPriceTheCardAndTheSentProjectShowsTheSameEstimateInTheInbox()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        Skip.If(InboxBrowser.UnavailableReason is not null, InboxBrowser.UnavailableReason);
        Assert.True(ScreenText.UnavailableReason is null, ScreenText.UnavailableReason);

        await using var service = await MakerServiceFixture.StartAsync(password: TypedPassword);
        using var temp = new TempFolder();
        using var browser = InboxBrowser.Start();
        browser.Navigate().GoToUrl(new Uri(service.Address, InboxRoutes.List).ToString());
        InboxBrowser.LogIn(browser, MakerServiceFixture.MakerLogin, MakerServiceFixture.MakerPassword);
        Assert.Equal(InboxRoutes.List, InboxBrowser.PathAfterNavigation(browser, InboxRoutes.List));
        SavePrices(browser, FirstPrices, 1);
        SavePrices(browser, Prices, 2);

        var data = temp.File("data");
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--data-dir", data, "--service-host", service.Address.ToString(), "--login-salt", MakerServiceFixture.Salt);
        var window = WindowDriver.Find(x, app);
        Thread.Sleep(1500);

        window.Click(StartForms.ToLoginX, StartForms.ToLoginY);
        window.Type(MakerServiceFixture.Login);
        window.Key("Tab");
        window.Type(TypedPassword);
        window.Key("Return");
        Assert.True(StartForms.WaitForProjectForm(window, temp), "the project form did not follow the login\n" + window);

        // The login is done once the list is in: the kept one is the page's last save.
        var keptPath = Path.Combine(data, PriceLists.FileName);
        Assert.True(File.Exists(keptPath), "the price list was not kept after the login\n" + window);
        var kept = PriceList.Parse(File.ReadAllText(keptPath), out var problem);
        Assert.True(kept is not null, "the kept price list does not read: " + problem);
        Assert.Equal((2, "EUR", 25.5m), (kept.Version, kept.Currency, kept.VatPercent));

        StartForms.OpenNewPlan(window, temp, "Priced sauna", "anna@example.fi");
        // The card's first estimate comes a frame after the plan.
        var unwalled = string.Empty;
        Assert.True(
            WindowDriver.WaitFor(() => Digits(unwalled = ReadEstimateLine(window, temp, "unwalled")).Length > 0, TimeSpan.FromSeconds(10)),
            $"no estimate on the card: \"{unwalled}\"\n" + window);

        // A door from the sidebar onto the bottom wall, left of where the inner wall goes.
        Drag(x, window, DoorEntryX, DoorEntryY, DoorX, BottomWallY);
        Assert.True(
            WindowDriver.WaitFor(() => !PlanWindowTests.IsWallInk(window.Capture(temp.File("door.png")).At(DoorX, BottomWallY)), TimeSpan.FromSeconds(10)),
            "the door did not open the bottom wall\n" + window);
        Drag(x, window, WallX, WallY, WallX, WallY - (WallSteps * WallStep));
        Assert.True(
            WindowDriver.WaitFor(() => PlanWindowTests.IsWallInk(window.Capture(temp.File("walled.png")).At(WallX, 400)), TimeSpan.FromSeconds(10)),
            "no wall was drawn\n" + window);
        Assert.True(
            WindowDriver.WaitFor(() => ReadEstimateLine(window, temp, "walled") is var read && read != unwalled && Digits(read).Length > 0, TimeSpan.FromSeconds(10)),
            $"the card's estimate did not change with the door and the wall: \"{unwalled}\"\n" + window);

        window.Click(SendX, SendY);
        Assert.True(WindowDriver.WaitFor(() => service.Store.ReceivedProjects().Count == 1, TimeSpan.FromSeconds(20)), "nothing arrived\n" + window);
        var folder = service.Store.ReceivedProjects()[0];
        var billJson = File.ReadAllText(Path.Combine(folder, ProjectStore.BillFile));
        var estimateJson = File.ReadAllText(Path.Combine(folder, ProjectStore.EstimateFile));

        // The program's own pricing of the bill it sent, with the list it fetched.
        var bill = JsonSerializer.Deserialize<BillOfMaterials>(billJson)!;
        var ours = Estimate.Of(bill, kept);
        Assert.True(bill.Line(BillKinds.InnerWalls) is { Quantity: > 0 }, "the drawn wall is not in the bill: " + billJson);
        Assert.True(bill.Line(BillKinds.Item, DoorAsset) is { Quantity: 1 }, "the door is not in the bill: " + billJson);
        Assert.True(ours.Lines.All(l => !l.Unpriced), "a line counted at 0: " + estimateJson);

        using var sent = JsonDocument.Parse(estimateJson);
        var root = sent.RootElement;
        Assert.Equal(2, root.GetProperty("price_list_version").GetInt32());
        Assert.Equal("EUR", root.GetProperty("currency").GetString());
        Assert.Equal(25.5m, root.GetProperty("vat_percent").GetDecimal());
        Assert.Equal(JsonSerializer.Serialize(ours), estimateJson);

        // The card shows the total in whole euros (read again until then: the door's estimate may
        // have been on it a moment before the wall's).
        var card = string.Empty;
        var whole = Digits(CurrencyFormat.Whole(ours.Total, ours.Currency));
        Assert.True(
            WindowDriver.WaitFor(() => Digits(card = ReadEstimateLine(window, temp, "card")) == whole, TimeSpan.FromSeconds(10)),
            $"the card reads \"{card}\", not the {CurrencyFormat.Whole(ours.Total, ours.Currency)} sent\n" + window);
        File.Copy(temp.File("card.png"), Path.Combine(Path.GetTempPath(), "norvale-priced-send-card.png"), overwrite: true);

        var id = Assert.Single(service.Store.Database.List(null, 1).Projects).Id;
        browser.Navigate().GoToUrl(new Uri(service.Address, InboxRoutes.Project(id)).ToString());
        var total = browser.FindElement(By.Id("estimate-total"));
        Assert.Equal(ours.Total, decimal.Parse(total.GetAttribute("data-amount")!, NumberStyles.Number, CultureInfo.InvariantCulture));
        Assert.Equal("EUR", total.GetAttribute("data-currency"));
        Assert.StartsWith("Made with price list version 2 of", browser.FindElement(By.Id("estimate-price-list")).Text, StringComparison.Ordinal);
        ((IJavaScriptExecutor)browser).ExecuteScript("document.getElementById('estimate').scrollIntoView();");
        var page = temp.File("inbox.png");
        ((ITakesScreenshot)browser).GetScreenshot().SaveAsFile(page);
        File.Copy(page, Path.Combine(Path.GetTempPath(), "norvale-priced-send-inbox.png"), overwrite: true);
    }

    private static void SavePrices(IWebDriver browser, (string Field, string Value)[] prices, long version)
    {
        browser.Navigate().GoToUrl(new Uri(new Uri(browser.Url), InboxRoutes.Prices).ToString());
        foreach (var (field, value) in prices)
        {
            var input = browser.FindElement(By.Id(field));
            input.Clear();
            input.SendKeys(value);
        }

        browser.FindElement(By.Id("save-prices")).Click();
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"Saved as version {version}."), browser.FindElement(By.Id("saved")).Text);
    }

    // Pressed, moved in even steps as a mouse moves, and let go.
    private static void Drag(XvfbSession x, WindowDriver window, int fromX, int fromY, int toX, int toY)
    {
        x.Xdotool("mousemove", "--window", window.Id, fromX.ToString(CultureInfo.InvariantCulture), fromY.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(WindowDriver.HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(WindowDriver.HoldMs);
        x.MoveInSteps(window.Id, fromX, fromY, toX - fromX, toY - fromY, WallSteps, absolute: false);
        Thread.Sleep(300);
        x.Xdotool("mouseup", "1");
    }

    /// <summary>The card's estimate line as tesseract reads it from the window.</summary>
    private static string ReadEstimateLine(WindowDriver window, TempFolder temp, string name)
    {
        var shot = temp.File(name + ".png");
        window.Capture(shot);
        return ScreenText.Read(shot, LineLeft, LineTop, LineWidth, LineHeight, 400, 7).Trim();
    }

    private static string Digits(string text) => new(text.Where(char.IsAsciiDigit).ToArray());
}
