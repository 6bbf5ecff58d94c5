/*
 * Runs the real program under Xvfb and judges the estimate by the pixels of its line on the card.
 * One test starts with a price list already in the data folder and compares captures taken before
 * and after a wall is drawn. The other starts without a list, logs in through the card's send
 * against a local HTTP stub, and then reads what the stub recorded. The pixel constants are shared
 * by both tests and hold only for the 1280 x 800 window.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Plan;

/// <summary>
/// The estimate on the project card of the real window: with the maker's price list kept from
/// an earlier login (the program offline), the card prices the cabin and says when the prices
/// date from; an inner wall drawn with the mouse changes the estimate. Logged in on the card's
/// send, the program fetches the list from the service and sends the estimate.
/// </summary>
public sealed class EstimateWindowTests
{
    /// <summary>
    /// Pause in milliseconds between pointer steps, about six frames at 60 frames per second, so
    /// that the move, the press and the drag are not seen as one.
    /// </summary>
    private const int HoldMs = 110;
    /// <summary>
    /// The inner wall's place, 0.5 m right of the centre: 640 + 0.5 * 117.5 is about 699.
    /// </summary>
    private const int WallX = 699;

    // The card's estimate line: the card stands 12 px from the right edge and 64 from the top;
    // its line 172 px down inside it, the prices' date under it, left of the Breakdown button.
    private const int LineLeft = 1280 - 12 - 300 + 14;
    /// <summary>
    /// LineLeft comes to 982, so the scan ends at 1242, inside the card's right edge at 1268.
    /// </summary>
    private const int LineRight = LineLeft + 260;
    /// <summary>
    /// The offsets come from the panel's own constants, so the scanned area moves with the card's
    /// layout.
    /// </summary>
    private const int LineTop = 64 + (int)PlanProjectPanels.EstimateTop;
    private const int LineBottom = LineTop + 22;
    private const int DateTop = LineTop + (int)PlanProjectPanels.EstimateDateOffset + 6;

    /// <summary>
    /// Serves as the kept file in one test and as the stub's answer in the other; version 3 and EUR
    /// are looked for again in the sent estimate.
    /// </summary>
    private const string Prices = """
        { "version": 3, "updated": "2026-12-26T09:00:00Z", "currency": "EUR", "vat_percent": 24, "base_price": 5000,
          "per_square_metre": { "outer_walls": 120, "inner_walls": 60, "floor": 45, "roof": 80 } }
        """;

    [SkippableFact]
    public void AnInnerWallDrawnWithTheMouseChangesTheEstimateOnTheCard()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        // Disposal runs in reverse order: the program goes first, then the display, then the
        // folder they used.
        using var temp = new TempFolder();
        // The list must be in the data folder before the program starts, since no service is given
        // to fetch it from.
        File.WriteAllText(temp.File("price-list.json"), Prices);
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--data-dir", temp.Path);
        var window = x.FindWindow(app);
        Thread.Sleep(1500);
        var before = PlanWindowTests.Capture(x, window, temp.File("before.png"));
        Assert.True(before.Find(IsText, LineLeft, LineTop, LineRight, LineBottom) is not null, "no estimate on the card\n" + app);
        Assert.True(before.Find(IsText, LineLeft, DateTop, LineLeft + 150, DateTop + 16) is not null, "the card does not say when the prices date from\n" + app);

        x.Xdotool("mousemove", "--window", window, WallX.ToString(), "617");
        Thread.Sleep(HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        // 24 steps of 18 px make 432 px upwards, from y 617 by the bottom wall to y 185 by the top
        // wall.
        x.MoveInSteps(window, WallX, 617, 0, -24 * 18, 24, absolute: false);
        Thread.Sleep(300);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(1200);

        var after = PlanWindowTests.Capture(x, window, temp.File("after.png"));
        // Looks for ink halfway up the drawn line first, so a drag that failed is not reported as
        // an unchanged estimate.
        Assert.True(after.Find(PlanWindowTests.IsWallInk, WallX - 3, 399, WallX + 3, 401) is not null, "no wall was drawn\n" + app);
        // Keeps the last capture in the system's temp folder, outside the test's own folder; the
        // next run overwrites it.
        File.Copy(temp.File("after.png"), Path.Combine(Path.GetTempPath(), "norvale-estimate-after.png"), overwrite: true);
        Assert.True(Differs(before, after), "the estimate did not change\n" + app);
    }

    [SkippableFact]
    public void ALoginOnTheCardsSendFetchesThePricesAndTheSendCarriesTheEstimate()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        // Declared first and so disposed last: the stub outlives the program that talks to it.
        using var service = new StubService(Prices);
        using var temp = new TempFolder();
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--data-dir", temp.Path, "--service-host", service.Address, "--login-salt", "salt");
        var window = WindowDriver.Find(x, app);
        Thread.Sleep(1500);
        var before = window.Capture(temp.File("before.png"));
        // The same area must be empty now, or finding text there after the login would prove
        // nothing.
        Assert.True(before.Find(IsText, LineLeft, LineTop, LineRight, LineBottom) is null, "money on the card without a price list\n" + app);

        // Send while nobody is logged in asks for the login first; its first field has the keys.
        window.Click(SendX, SendY);
        Thread.Sleep(600);
        window.Type("anna");
        window.Key("Tab");
        window.Type("pw");
        window.Key("Return");

        // Login, fetch and send run in the program's own time, so this polls for up to 20 seconds
        // instead of sleeping a fixed time.
        Assert.True(WindowDriver.WaitFor(() => !service.Puts.IsEmpty, TimeSpan.FromSeconds(20)), "nothing was sent\n" + app);
        Assert.Contains("GET /price-list", service.Requests);
        var body = service.Puts.First();
        Assert.Contains("\"bill\":{\"lines\":[", body, StringComparison.Ordinal);
        // These values exist only in the served list, so the program had it before it built the
        // send.
        Assert.Contains("\"estimate\":{\"price_list_version\":3,\"currency\":\"EUR\"", body, StringComparison.Ordinal);
        // The fetched list is kept under the file name that the other test puts in place by hand.
        Assert.True(File.Exists(temp.File("price-list.json")));

        var after = window.Capture(temp.File("after.png"));
        Assert.True(after.Find(IsText, LineLeft, LineTop, LineRight, LineBottom) is not null, "no estimate on the card after the login\n" + app);
    }

    /// <summary>
    /// Window position of the card's Send button, 112 px below the card's top edge at y 64.
    /// </summary>
    private const int SendX = 1211, SendY = 176;

    /// <summary>The maker's service as far as the card needs it: a login, the price list, and sends taken.</summary>
    private sealed class StubService : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly string prices;

        public StubService(string prices)
        {
            this.prices = prices;
            // A listener prefix needs a definite port, so a socket bound to port 0 lets the system
            // pick a free one, which is read and released before the listener takes it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(Address);
            listener.Start();
            // Must follow Start, because Serve leaves its loop at once when the listener is not
            // listening.
            _ = Task.Run(Serve);
        }

        public string Address { get; }

        /// <summary>
        /// Concurrent queues, because Serve fills them on a pool thread while the test reads them.
        /// </summary>
        public ConcurrentQueue<string> Requests { get; } = new();

        public ConcurrentQueue<string> Puts { get; } = new();

        /// <summary>
        /// Answers one request at a time until the listener closes. The request is noted before it
        /// is answered, so a client that has its answer is already in Requests.
        /// </summary>
        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // Closing the listener makes the pending wait throw; that is the normal end of
                    // the loop.
                    return;
                }

                var path = context.Request.Url!.AbsolutePath;
                Requests.Enqueue(context.Request.HttpMethod + " " + path);
                var answer = string.Empty;
                if (path == "/login.php")
                {
                    // The same user comes back whatever name and password were typed.
                    answer = "{\"id\":\"42\",\"userId\":\"7\",\"userName\":\"anna\",\"userPassword\":\"\"}";
                }
                else if (path == "/price-list")
                {
                    answer = prices;
                }
                else
                {
                    // Any other path counts as a send, whatever its method: the body is recorded
                    // and the answer is empty.
                    using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                    Puts.Enqueue(await reader.ReadToEndAsync());
                }

                var bytes = Encoding.UTF8.GetBytes(answer);
                context.Response.ContentType = "application/json";
                // The length is in bytes, not characters, and has to be set before the body is
                // written.
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        public void Dispose() => listener.Close();
    }

    // The card's text, dark on its light face, or muted grey.
    private static bool IsText((byte R, byte G, byte B) c) => c.R < 150 && c.G < 150 && c.B < 160;

    /// <summary>
    /// Compares the estimate line pixel by pixel and stops at the first clear difference.
    /// </summary>
    private static bool Differs(Png before, Png after)
    {
        for (var y = LineTop; y < LineBottom; y++)
        {
            for (var x = LineLeft; x < LineRight; x++)
            {
                var a = before.At(x, y);
                var b = after.At(x, y);
                // The three channel differences are summed: 31 on each makes 93 and counts as a
                // change, 30 on each makes 90 and does not.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 90)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
