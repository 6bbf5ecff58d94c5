/*
 * Runs logins and sends against a loopback peer to follow a price list from the service to memory,
 * to the data folder and into the sent project. Service() starts the peer and points the program
 * at it, and a login then makes the program ask for the list. The peer reads the answer fields at
 * each request, so a test can change what the service says between two logins. Restart clears the
 * static state but leaves the folder, which shows what survives on disk.
 */
using System.Text.Json;
using Norvale.Cabin.Tests.Networking;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Networking;
using Norvale.Quote;

namespace Norvale.Cabin.Tests.Quote;

public sealed class PriceListFetchTests : IDisposable
{
    /// <summary>
    /// The id comes back as appUserID in a send made after the login.
    /// </summary>
    private const string LoginAnswer = "{\"id\":\"42\",\"userId\":\"7\",\"userName\":\"anna\",\"userPassword\":\"\"}";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly CabinTestHost host = new();
    /// <summary>
    /// Together with the status below this is the peer's reply for the price list; a good list with
    /// 200 unless a test changes it.
    /// </summary>
    private string priceAnswer = EstimateTests.ListJson;
    private int priceStatus = 200;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The caller disposes the peer. Login is matched by its start and the price list by its whole
    /// target; anything else, such as a send, gets an empty 200.
    /// </summary>
    private LoopbackPeer Service()
    {
        var peer = new LoopbackPeer(request => request.Target.StartsWith("/login.php", StringComparison.Ordinal)
            ? LoopbackPeer.Answer(200, LoginAnswer, "application/json")
            : request.Target == "/" + NetworkHelper.PriceListPath
                ? LoopbackPeer.Answer(priceStatus, priceAnswer, "application/json")
                : LoopbackPeer.Answer(200, string.Empty));
        NetworkHelper.Configure(new ServiceSettings(peer.Address.ToString(), "salt", TimeSpan.FromSeconds(2)));
        return peer;
    }

    private void LogInAndWaitForPrices(LoopbackPeer peer)
    {
        // Counted before the login, because earlier logins in the same test have already left
        // requests for the list.
        var asked = peer.Requests.Count(r => r.Target == "/" + NetworkHelper.PriceListPath);
        Assert.Equal("success", EngineLoop.LogIn(host, "anna", "pw", Patience).Item1);
        Assert.True(EngineLoop.RunUntil(host, () => peer.Requests.Count(r => r.Target == "/" + NetworkHelper.PriceListPath) > asked, Patience));

        // The answer is handed over a frame or two after the peer saw the request.
        for (var i = 0; i < 20; i++)
        {
            // Frames alone could pass before the answer arrives, so each is followed by a short
            // sleep, at least 100 ms in all.
            host.Frame();
            Thread.Sleep(5);
        }
    }

    // As a new start of the program on the same data folder.
    private static void Restart() => CabinApp.ResetStatics();

    [Fact]
    public void AListFetchedAfterALoginIsKeptAndUsedOfflineAfterARestart()
    {
        using var peer = Service();
        Assert.Null(PriceLists.Current);

        // The login reports once the prices are in, so a send that follows it carries them.
        Assert.Equal("success", EngineLoop.LogIn(host, "anna", "pw", Patience).Item1);

        Assert.Equal(3, PriceLists.Current?.Version);
        Assert.True(PriceLists.Fresh);
        Assert.Equal("GET", peer.Requests.Single(r => r.Target == "/price-list").Method);
        Assert.Equal(EstimateTests.ListJson, File.ReadAllText(Path.Combine(host.DataPath, PriceLists.FileName)));
        // A leftover .tmp file would mean that writing the list was not carried through to its
        // final name.
        Assert.DoesNotContain(Directory.GetFiles(host.DataPath), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        Restart();

        Assert.Equal(3, PriceLists.Current?.Version);
        // Read from disk and not fetched in this run, so it does not count as fresh.
        Assert.False(PriceLists.Fresh);
        Assert.Equal("Prices of 26 Dec 2026", PriceLists.Current!.DatedText);
    }

    [Fact]
    public void ABadKeptFileIsIgnoredWithALogLineAndABadAnswerKeepsTheListHeld()
    {
        // Valid JSON, but the version is text and not a number, so it is refused as having no
        // version.
        File.WriteAllText(Path.Combine(host.DataPath, PriceLists.FileName), "{\"version\":\"three\"}");
        using (var log = Debug.Capture())
        {
            // Reading Current is what loads the kept file, so the log capture has to be open
            // before it.
            Assert.Null(PriceLists.Current);
            Assert.Contains(log.Lines, l => l.StartsWith("PriceLists::The kept price list", StringComparison.Ordinal) && l.Contains("no version"));
        }

        using var peer = Service();
        LogInAndWaitForPrices(peer);
        Assert.Equal(3, PriceLists.Current?.Version);

        // The first answer has a good status and an unusable body, the second a usable body and a
        // bad status, so checking only one of the two would let a bad answer through.
        foreach (var (status, body) in new[] { (200, "<html>maintenance</html>"), (500, EstimateTests.ListJson) })
        {
            (priceStatus, priceAnswer) = (status, body);
            using var log = Debug.Capture();
            LogInAndWaitForPrices(peer);

            Assert.Equal(3, PriceLists.Current?.Version);
            // The first letter is left out so that both "Price list" and "price list" match.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("rice list"));
        }

        Assert.Equal(EstimateTests.ListJson, File.ReadAllText(Path.Combine(host.DataPath, PriceLists.FileName)));
    }

    [Fact]
    public void AServiceWithoutAListTakesTheHeldOneAway()
    {
        using var peer = Service();
        LogInAndWaitForPrices(peer);
        var changes = 0;
        // Subscribed after the first login, so only the removal is counted and not the arrival of
        // the list.
        PriceLists.Changed += () => changes++;

        // A 404 says that the service has no list, so both the held list and its file go, whereas
        // a 500 leaves them in place.
        priceStatus = 404;
        LogInAndWaitForPrices(peer);

        Assert.Null(PriceLists.Current);
        Assert.Equal(1, changes);
        Assert.False(File.Exists(Path.Combine(host.DataPath, PriceLists.FileName)));
    }

    [Fact]
    public void TheSendCarriesTheBillAndTheEstimateAfterTheUnchangedMembers()
    {
        using var peer = Service();
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "Sauna";
        cabin.HolderEmail = "anna@example.fi";
        cabin.Comments = [new Comment { CommentText = "first" }];
        cabin.PhotoAddreses = null;

        string SendAndRead()
        {
            // The number of earlier PUTs is the index of the one this send makes, so each call
            // returns its own body.
            var sent = peer.Requests.Count(r => r.Method == "PUT");
            Assert.Equal("success", EngineLoop.Send(host, cabin, "c2NyZWVu", Patience));
            return peer.Requests.Where(r => r.Method == "PUT").ElementAt(sent).BodyText;
        }

        // Sent before any login, so there is no list to price with and appUserID is still empty.
        var withoutList = SendAndRead();
        LogInAndWaitForPrices(peer);
        var withList = SendAndRead();

        // What the service has always read, written as before the additions.
        var earlier = NetworkHelper.RenderJson(new EarlierSendRequest
        {
            user = new User { project_name = "Sauna", email = "anna@example.fi", phone = cabin.HolderPhone ?? string.Empty },
            screenshot = "c2NyZWVu",
            comments = [new JSONStringObject("first")],
            xml = CsvStringBuilder.AsCSVString(cabin),
        });
        // Cutting off the closing brace turns the earlier JSON into a prefix: the old members must
        // come first, unchanged and in order, with the bill straight after them.
        Assert.StartsWith(earlier[..^1] + ",\"bill\":{\"lines\":[", withoutList);
        // The login fills appUserID, the one difference allowed among the old members.
        Assert.StartsWith(earlier[..^1].Replace("\"appUserID\":\"\"", "\"appUserID\":\"42\"") + ",\"bill\":{", withList);

        using var before = JsonDocument.Parse(withoutList);
        // Without a price list the member is left out altogether, not sent as null.
        Assert.False(before.RootElement.TryGetProperty("estimate", out _));
        using var after = JsonDocument.Parse(withList);
        var root = after.RootElement;
        Assert.Equal(["appUserID", "action", "user", "screenshot", "comments", "photos", "xml", "bill", "estimate", "model"], root.EnumerateObject().Select(m => m.Name));
        var bill = BillBuilder.Build(cabin);
        // Compared as raw text, so the order of members and the number format count too; the cabin
        // must not change between the send and this second build.
        Assert.Equal(JsonSerializer.Serialize(bill), root.GetProperty("bill").GetRawText());
        var estimate = root.GetProperty("estimate");
        // The shape the service reads, and nothing of the card's own text.
        Assert.Equal(["price_list_version", "currency", "vat_percent", "net", "vat", "total", "lines"], estimate.EnumerateObject().Select(m => m.Name));
        Assert.Equal(3, estimate.GetProperty("price_list_version").GetInt32());
        Assert.Equal("EUR", estimate.GetProperty("currency").GetString());
        var lines = estimate.GetProperty("lines").EnumerateArray().ToArray();
        Assert.Equal("base", lines[0].GetProperty("kind").GetString());
        Assert.Equal(["kind", "name", "quantity", "unit", "unit_price", "sum"], lines[1].EnumerateObject().Select(m => m.Name));
        Assert.Equal(estimate.GetProperty("net").GetDecimal() + estimate.GetProperty("vat").GetDecimal(), estimate.GetProperty("total").GetDecimal());
        // The base line is among the lines, so their sums add up to the whole net.
        Assert.Equal(lines.Sum(l => l.GetProperty("sum").GetDecimal()), estimate.GetProperty("net").GetDecimal());
    }

    /// <summary>The send's members as the service has always known them, in their order.</summary>
    private sealed class EarlierSendRequest
    {
        /// <summary>
        /// Field names and their order become the JSON the sends are compared with, so renaming or
        /// moving one breaks the prefix check.
        /// </summary>
        public string appUserID = string.Empty;
        public string action = "send_project";
        public User user = new();
        public string screenshot = string.Empty;
        public JSONStringObject[] comments = [];
        public JSONStringObject[] photos = [];
        public string xml = string.Empty;
    }
}
