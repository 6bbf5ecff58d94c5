/*
 * Drives the static NetworkHelper against LoopbackPeer, an HTTP peer on this machine, and checks
 * both the requests that arrive there and the outcome the caller is told. A test points
 * NetworkHelper at the peer through Configure, starts a login, a send or a usage event, and then
 * lets EngineLoop run frames of the host until a result shows up or a limit passes. Sends report
 * through Fail and Succeed, which leave their word in outcomeOfPost for Post to return; logins
 * come back from LogIn as a status and a message. The service settings, User.SessionUserId, the
 * reachability override and CabinApp.Cabin are static, so a test sets what it relies on before it
 * sends.
 */
using System.Text;
using System.Text.Json;
using System.Web;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Networking;

namespace Norvale.Cabin.Tests.Networking;

public sealed class NetworkHelperTests : IDisposable
{
    /// <summary>
    /// Hashed after the login and the password. The login test uses it to work out the hash it
    /// expects, and to check that this text stays out of the log.
    /// </summary>
    private const string Salt = "pinecone77xq";
    /// <summary>
    /// Upper limit for waits that are expected to end well. A wait stops as soon as its condition
    /// holds, so the full ten seconds pass only when a test fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// The time-out that Configure hands to NetworkHelper. It has to stay well below Patience, or a
    /// peer that gives no answer would make the wait give up before NetworkHelper reports NoAnswer.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(400);

    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md5Is32LowercaseHexDigitsOfTheAsciiBytes(string input, string expected)
    {
        Assert.Equal(expected, NetworkHelper.CalculateMD5Hash(input));
    }

    [Fact]
    public void Md5HashesALetterOutsideAsciiAsAQuestionMark()
    {
        // ASCII has no "é", so its encoder puts "?" in its place and both texts become the same
        // four bytes, 63 61 66 3F.
        Assert.Equal(NetworkHelper.CalculateMD5Hash("caf?"), NetworkHelper.CalculateMD5Hash("café"));
        Assert.Matches("^[0-9a-f]{32}$", NetworkHelper.CalculateMD5Hash("ä€😀"));
    }

    [Fact]
    public void LoginSendsTheLoginAsAQueryValueAndTheSaltedHashAndKeepsAllSecretsOutOfTheLog()
    {
        // The id and the userId differ on purpose: the session must take "42", from id, and not
        // "7".
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, "{\"id\":\"42\",\"userId\":\"7\",\"userName\":\"anna\",\"userPassword\":\"\"}", "application/json"));
        Configure(peer.Address);
        using var log = Debug.Capture();
        // Holds characters that mean something in a query string. Left unescaped, the "&" would
        // end the value after "anna " and the "+" would be read back as a space.
        const string login = "anna & bo+ß=?";
        const string password = "sëcret pw";

        var outcome = LogIn(login, password);

        Assert.Equal(("success", "Success"), outcome);
        Assert.Equal("42", User.SessionUserId);
        Assert.Contains(NetworkHelper.SessionUserPrefix + "42", log.Lines);
        // Filtering by path leaves room for other requests after a successful login, but the login
        // itself must have been sent exactly once.
        var request = Assert.Single(peer.Requests, r => r.Target.StartsWith("/login.php", StringComparison.Ordinal));
        Assert.Equal("GET", request.Method);
        // The target is only a path and a query, and Uri.Query needs an absolute address, so the
        // peer's address is put in front. Parsing also undoes the escaping, which lets the next
        // checks compare plain text.
        var query = HttpUtility.ParseQueryString(new Uri(peer.Address, request.Target).Query);
        Assert.Equal("/login.php", request.Target[..request.Target.IndexOf('?')]);
        Assert.Equal(login, query["login"]);
        var hash = NetworkHelper.CalculateMD5Hash(login + password + Salt);
        Assert.Equal(hash, query["password"]);
        // The hash counts as a secret as well, since it is what the service accepts in place of
        // the password.
        Assert.DoesNotContain(log.Lines, line => line.Contains(Salt) || line.Contains(password) || line.Contains(hash));
    }

    [Fact]
    public void LoginRefusedByTheServiceReportsInvalidCredentials()
    {
        // A plain "0" with status 200 is how the service turns down a login. Other bodies without
        // an id are service errors, as the next table shows.
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, "0"));
        Configure(peer.Address);

        Assert.Equal(("failure", NetworkHelper.InvalidCredentials), LogIn("anna", "wrong"));
        Assert.Null(User.SessionUserId);
    }

    /// <summary>
    /// Each row gives a situation, a status, a body and the message expected; a null body stands
    /// for a peer that sends nothing back. The row with status 500 carries a good id, so it passes
    /// only if the status counts before the body does.
    /// </summary>
    public static TheoryData<string, int, string?, string> UnusableLoginAnswers => new()
    {
        { "an HTML page", 200, "<html><body>Maintenance</body></html>", ServiceFailureMessages.ServiceError },
        { "an empty body", 200, "", ServiceFailureMessages.ServiceError },
        { "an error status", 500, "{\"id\":\"42\"}", ServiceFailureMessages.ServiceError },
        { "a JSON object without id", 200, "{\"userId\":\"7\"}", ServiceFailureMessages.ServiceError },
        { "a JSON array", 200, "[1,2]", ServiceFailureMessages.ServiceError },
        { "no answer at all", 200, null, ServiceFailureMessages.NoAnswer },
    };

    [Theory]
    [MemberData(nameof(UnusableLoginAnswers))]
    public void LoginWithoutAUsableAnswerSaysWhetherTheServiceFailedOrNeverAnswered(string situation, int status, string? body, string message)
    {
        using var peer = new LoopbackPeer(_ => body is null ? null : LoopbackPeer.Answer(status, body, "text/html"));
        Configure(peer.Address);
        using var log = Debug.Capture();

        // Compares inside Assert.True so that a failure can print the situation, which names the
        // row.
        Assert.True(("failure", message) == LogIn("anna", "pw"), situation);
        Assert.Null(User.SessionUserId);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("NetworkHelper::Login failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("seconds", "Retry-After: 30\r\n", "30 seconds")]
    [InlineData("minutes, rounded up", "Retry-After: 90\r\n", "2 minutes")]
    [InlineData("an hour", "Retry-After: 3600\r\n", "60 minutes")]
    [InlineData("a date", "date", "5 minutes")]
    [InlineData("no header", "", null)]
    public void ALoginTheServiceRefusesForNowSaysHowLongToWaitAndIsNoWrongPassword(string situation, string header, string? wait)
    {
        // Attribute arguments must be constants, so the row only says "date" and the real header
        // is made here. The "r" format drops fractions of a second, leaving slightly under five
        // minutes: 299.3 seconds, say, which rounds up to "5 minutes".
        if (header == "date")
        {
            header = "Retry-After: " + DateTimeOffset.UtcNow.AddMinutes(5).ToString("r") + "\r\n";
        }

        // Written out by hand to get the status and header exactly as wanted. The header text
        // brings its own line end, so the row without one adds no blank line, which would end the
        // headers too early.
        var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 429 Too Many Requests\r\n{header}Content-Type: text/plain\r\nContent-Length: 1\r\nConnection: close\r\n\r\n-");
        using var peer = new LoopbackPeer(_ => answer);
        Configure(peer.Address);

        var expected = wait is null ? NetworkHelper.TooManyLoginsLater : string.Format(NetworkHelper.TooManyLoginsFormat, wait);
        Assert.True(("failure", expected) == LogIn("anna", "pw"), situation);
        Assert.Null(User.SessionUserId);
    }

    [Fact]
    public void LoginToAClosedPortAnUnconfiguredHostOrWithoutNetworkFailsAtOnceSayingWhich()
    {
        // Three causes in turn, each with its own message: nothing listens at the address, no host
        // is configured, and the machine is offline. The limits are short because none of them may
        // wait for an answer.
        Configure(LoopbackPeer.ClosedAddress());
        Assert.Equal(("failure", ServiceFailureMessages.NoAnswer), LogIn("anna", "pw", TimeSpan.FromSeconds(3)));

        NetworkHelper.Configure(new ServiceSettings(string.Empty, Salt));
        Assert.Equal(("failure", ServiceFailureMessages.NotConfigured), LogIn("anna", "pw", TimeSpan.FromSeconds(1)));

        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, "{\"id\":\"1\"}"));
        Configure(peer.Address);
        // The peer is up and would answer, so only the reachability check can make this login
        // fail. The empty request list then shows that nothing was sent.
        NetworkReachability.Override = () => false;
        Assert.Equal(("failure", ServiceFailureMessages.Offline), LogIn("anna", "pw", TimeSpan.FromSeconds(1)));
        Assert.Empty(peer.Requests);
    }

    [Fact]
    public void OutcomesArriveOnTheMainThreadInALaterFrameNeverInsideTheCall()
    {
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, "ok"));
        Configure(peer.Address);
        var mainThread = Environment.CurrentManagedThreadId;
        int? reportedOn = null;

        // The failure callback comes first and the success callback second. A failure stores -1,
        // which is no thread's id, so it ends the wait and then fails the last check.
        NetworkHelper.SendBusinessRequest("send_become_partner", "Timber Oy", "a@b.fi", "", () => reportedOn = -1, () => reportedOn = Environment.CurrentManagedThreadId);
        // Must come before any frame runs: a callback made inside the call would already have set
        // the value.
        Assert.Null(reportedOn);
        Assert.True(EngineLoop.RunUntil(host, () => reportedOn is not null, Patience));

        Assert.Equal(mainThread, reportedOn);
    }

    [Fact]
    public void APostIsAJsonPutToTheApiAndASuccessLogsTheBytesSent()
    {
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, "ignored"));
        Configure(peer.Address);
        using var log = Debug.Capture();

        Assert.Equal("success", Post(() => NetworkHelper.SendBusinessRequest("send_become_partner", "Timber \"Oy\"", "a@b.fi", "+358 40 1", Fail, Succeed)));

        var request = Assert.Single(peer.Requests);
        Assert.Equal(("PUT", "/api.php"), (request.Method, request.Target));
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Equal("{\"action\":\"send_become_partner\",\"company\":\"Timber \\\"Oy\\\"\",\"email\":\"a@b.fi\",\"phone\":\"+358 40 1\"}", request.BodyText);
        // The logged size is the body's length in bytes as the peer received it, not a count of
        // characters.
        Assert.Contains(string.Format(NetworkHelper.UploadedFormat, request.Body.Length), log.Lines);
    }

    /// <summary>
    /// Of these statuses only 413 has a cause of its own; 500, 403 and 404 all become ServiceError
    /// whatever their body says. A null body again means that the peer does not answer.
    /// </summary>
    public static TheoryData<string, int, string?, ServiceFailure> FailedPosts => new()
    {
        { "a server error", 500, "<html>oops</html>", ServiceFailure.ServiceError },
        { "a refusal", 403, "", ServiceFailure.ServiceError },
        { "not found", 404, "no such page", ServiceFailure.ServiceError },
        { "too large", 413, "", ServiceFailure.TooLarge },
        { "no answer at all", 200, null, ServiceFailure.NoAnswer },
    };

    [Theory]
    [MemberData(nameof(FailedPosts))]
    public void APostWithoutASuccessStatusReportsItsCauseAndLogsError(string situation, int status, string? body, ServiceFailure cause)
    {
        using var peer = new LoopbackPeer(_ => body is null ? null : LoopbackPeer.Answer(status, body, "text/html"));
        Configure(peer.Address);
        using var log = Debug.Capture();
        ServiceFailure? reported = null;

        // The callback keeps the cause for the next check and then calls Fail, whose word
        // "invalid" is what ends the wait in Post.
        Assert.True(Post(() => NetworkHelper.SendBusinessRequest("send_become_partner", "c", "e@x.fi", "", f => { reported = f; Fail(); }, Succeed)) == "invalid", situation);
        Assert.Equal(cause, reported);
        Assert.Contains(NetworkHelper.ErrorMessage, log.Lines);
    }

    [Fact]
    public void WithoutAServiceHostASendFailsAtOnceSayingNoServiceIsSetUp()
    {
        NetworkHelper.Configure(new ServiceSettings(string.Empty, Salt));
        ServiceFailure? reported = null;

        Assert.Equal("invalid", Post(() => NetworkHelper.SendProject(CabinApp.Cabin, "", f => { reported = f; Fail(); }, Succeed, null), TimeSpan.FromSeconds(1)));
        Assert.Equal(ServiceFailure.NotConfigured, reported);
        Assert.Equal("No maker service is set up: see Settings", ServiceFailureMessages.Of(ServiceFailure.NotConfigured));
    }

    [Fact]
    public void WithoutNetworkASendFailsAtOnceAndSendsNothing()
    {
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, ""));
        Configure(peer.Address);
        NetworkReachability.Override = () => false;
        using var log = Debug.Capture();
        var frames = 0;
        string? outcome = null;

        NetworkHelper.SendProject(CabinApp.Cabin, "", () => outcome = "invalid", () => outcome = "success");
        // Counts frames instead of time: the failure must be reported within five frames, without
        // waiting for any time-out.
        while (outcome is null && frames < 5)
        {
            host.Frame();
            frames++;
        }

        Assert.Equal("invalid", outcome);
        Assert.Contains(NetworkHelper.OfflineMessage, log.Lines);
        // Gives a request sent by mistake time to arrive; without the pause the list could be
        // empty only because the request was still under way.
        Thread.Sleep(50);
        Assert.Empty(peer.Requests);
    }

    [Fact]
    public void ASendToAStoppedServiceReportsInvalidAtOnce()
    {
        Configure(LoopbackPeer.ClosedAddress());
        var started = System.Diagnostics.Stopwatch.StartNew();

        // The wait allows three seconds and the next check two, so a report that is merely late
        // fails with the time it took.
        Assert.Equal("invalid", Post(() => NetworkHelper.SendProject(CabinApp.Cabin, "", Fail, Succeed), TimeSpan.FromSeconds(3)));
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(2), $"took {started.Elapsed}");
    }

    /// <summary>The time-out counts time without progress, not the whole upload.</summary>
    [Fact]
    public void AnUploadThatKeepsMovingOutlastsTheTimeOutAndOneThatStallsFailsAfterIt()
    {
        // One byte per character, so 1,200,000 bytes at 204,800 a second take about 5.9 seconds.
        // The second peer stops after 65,536 bytes and leaves more than a million unread.
        var company = new string('x', 1_200_000);
        var timeout = TimeSpan.FromSeconds(3);

        // About 6 s at 200 KB/s, twice the time-out.
        using (var slow = new LoopbackPeer(_ => LoopbackPeer.Answer(200, ""), bodyBytesPerSecond: 200 * 1024))
        {
            NetworkHelper.Configure(new ServiceSettings(slow.Address.ToString(), Salt, timeout));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Assert.Equal("success", Post(() => NetworkHelper.SendBusinessRequest("send_become_partner", company, "e@x.fi", "", Fail, Succeed), TimeSpan.FromSeconds(60)));
            // Guards the premise of the test: if the body went through in under 4.5 seconds, the
            // success would say nothing about uploads that outlast the time-out.
            Assert.True(clock.Elapsed > 1.5 * timeout, $"the peer read the body in {clock.Elapsed}: the link was not slow");
            Assert.Contains(company, Assert.Single(slow.Requests).BodyText, StringComparison.Ordinal);
        }

        using var stalled = new LoopbackPeer(_ => LoopbackPeer.Answer(200, ""), stopReadingAfter: 64 * 1024);
        NetworkHelper.Configure(new ServiceSettings(stalled.Address.ToString(), Salt, timeout));
        using var log = Debug.Capture();
        ServiceFailure? reported = null;
        Assert.Equal("invalid", Post(() => NetworkHelper.SendBusinessRequest("send_become_partner", company, "e@x.fi", "", f => { reported = f; Fail(); }, Succeed), TimeSpan.FromSeconds(30)));
        // A stalled upload has the same cause as a service that never answers; only the log line
        // tells them apart, with the three seconds taken from the time-out.
        Assert.Equal(ServiceFailure.NoAnswer, reported);
        Assert.Contains(log.Lines, l => l.StartsWith("NetworkHelper::The request made no progress for 3 s", StringComparison.Ordinal));
    }

    [Fact]
    public void UsageEventsCarryTheSessionIdOrAnEmptyOneBeforeAnyLogin()
    {
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, ""));
        Configure(peer.Address);

        NetworkHelper.SendTracking(TrackingType.start);
        // SendTracking takes no callbacks, so the peer's request count is what shows that an event
        // went out. Waiting here also gets the first event sent before the session id changes.
        Assert.True(EngineLoop.RunUntil(host, () => peer.Requests.Count == 1, Patience));
        User.SessionUserId = "42";
        NetworkHelper.SendTracking(TrackingType.sent);
        Assert.True(EngineLoop.RunUntil(host, () => peer.Requests.Count == 2, Patience));

        // Sorted, so the order of arrival plays no part: "sent" comes before "start", and Reverse
        // puts the start event first.
        Assert.Equal(
            new[] { "{\"action\":\"stat_project_start\",\"id\":\"\"}", "{\"action\":\"stat_project_sent\",\"id\":\"42\"}" },
            peer.Requests.Select(r => r.BodyText).Order().Reverse().ToArray());
    }

    [Fact]
    public void AUsageEventOfNoKnownKindIsNotSent()
    {
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, ""));
        Configure(peer.Address);
        using var log = Debug.Capture();

        // A cast can give an enum any number. This one must end in a warning in the log, not in a
        // request or an exception.
        NetworkHelper.SendTracking((TrackingType)9);
        host.Frame();

        Assert.Empty(peer.Requests);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void TheProjectBodyHoldsItsMembersInOrderWithTheCommentsThePhotosInsideTheDataFolderAndTheSummary()
    {
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, ""));
        Configure(peer.Address);
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "Sauna";
        cabin.HolderEmail = "anna@example.fi";
        cabin.HolderPhone = "";
        cabin.Comments = [new Comment { CommentText = "first" }, new Comment { CommentText = "ääni \"2\"" }];
        var photo = Path.Combine(host.DataPath, "photo_1.png");
        // Named like a photo, so that its folder is the only thing that can rule it out. The new
        // Guid keeps it clear of other files in the temporary folder.
        var outside = Path.Combine(Path.GetTempPath(), $"photo_{Guid.NewGuid():N}.png");
        File.WriteAllBytes(photo, [1, 2, 3, 250]);
        File.WriteAllBytes(outside, [9]);
        // Only the first of these four may be sent. The others are a photo outside the data
        // folder, a file inside it that is not a photo, and a bare file name without a folder.
        cabin.PhotoAddreses = [new PhotoAddress(photo), new PhotoAddress(outside), new PhotoAddress(Path.Combine(host.DataPath, "settings.json")), new PhotoAddress("photo_1.png")];
        using var log = Debug.Capture();
        try
        {
            Assert.Equal("success", Post(() => NetworkHelper.SendProject(cabin, "c2NyZWVu", Fail, Succeed)));
        }
        finally
        {
            File.Delete(outside);
        }

        using var body = JsonDocument.Parse(Assert.Single(peer.Requests).Body);
        var root = body.RootElement;
        Assert.Equal(new[] { "appUserID", "action", "user", "screenshot", "comments", "photos", "xml", "bill", "model" }, root.EnumerateObject().Select(m => m.Name));

        // The building as a glTF binary, after the members every service knows.
        var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(Convert.FromBase64String(root.GetProperty("model").GetString()!), new SharpGLTF.Schema2.ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        Assert.Equal("Sauna", model.DefaultScene.Name);
        Assert.Contains(model.LogicalNodes, static n => n.Name == "Floor 1");
        Assert.Equal(new[] { "project_name", "user_name", "email", "phone", "build_work" }, root.GetProperty("user").EnumerateObject().Select(m => m.Name));
        // Nobody has logged in, so the user id is sent empty and not left out.
        Assert.Equal(("", "send_project"), (root.GetProperty("appUserID").GetString(), root.GetProperty("action").GetString()));
        Assert.Equal("Sauna", root.GetProperty("user").GetProperty("project_name").GetString());
        Assert.Equal("anna@example.fi", root.GetProperty("user").GetProperty("email").GetString());
        Assert.Equal("c2NyZWVu", root.GetProperty("screenshot").GetString());
        Assert.Equal(new[] { "first", "ääni \"2\"" }, root.GetProperty("comments").EnumerateArray().Select(c => c.GetProperty("value").GetString()));
        // The bytes 1, 2, 3 and 250 in Base64, and nothing from the other three addresses.
        Assert.Equal(new[] { "AQID+g==" }, root.GetProperty("photos").EnumerateArray().Select(c => c.GetProperty("value").GetString()));
        Assert.Equal(CsvStringBuilder.AsCSVString(cabin), root.GetProperty("xml").GetString());
        // One log line for each of the three addresses that were left out.
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("PhotoFiles::", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASendWithoutCommentsOrPhotosHasEmptyArraysAndIsCompact()
    {
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, ""));
        Configure(peer.Address);
        // Null lists must still reach the service as empty arrays, neither as null nor as missing
        // members.
        CabinApp.Cabin.Comments = null;
        CabinApp.Cabin.PhotoAddreses = null;

        Assert.Equal("success", Post(() => NetworkHelper.SendProject(CabinApp.Cabin, "", Fail, Succeed)));

        var text = Assert.Single(peer.Requests).BodyText;
        Assert.Contains("\"comments\":[],\"photos\":[]", text);
        // Line breaks inside values are escaped in JSON, so a raw one could only come from
        // indented output.
        Assert.DoesNotContain("\n", text.Replace("\\n", string.Empty));
        Assert.StartsWith("{\"appUserID\":\"\",\"action\":\"send_project\",\"user\":{\"project_name\":\"project name\",\"user_name\":\"\",", text);
    }

    /// <summary>
    /// Null while a send is under way, then the word of whichever callback ran.
    /// </summary>
    private string? outcomeOfPost;

    private void Fail() => outcomeOfPost = "invalid";

    private void Succeed() => outcomeOfPost = "success";

    /// <summary>
    /// Starts a send and runs frames until one of the callbacks has reported. The outcome is
    /// cleared before the send: in a test that posts twice, the first "success" would otherwise end
    /// the second wait at once.
    /// </summary>
    private string? Post(Action send, TimeSpan? limit = null)
    {
        outcomeOfPost = null;
        send();
        Assert.True(EngineLoop.RunUntil(host, () => outcomeOfPost is not null, limit ?? Patience), "the post never reported back");
        return outcomeOfPost;
    }

    private (string, string) LogIn(string login, string password, TimeSpan? limit = null) => EngineLoop.LogIn(host, login, password, limit ?? Patience);

    /// <summary>
    /// Sets the 400 ms time-out. A test that needs another time-out or an empty host calls
    /// NetworkHelper.Configure itself.
    /// </summary>
    private static void Configure(Uri address) => NetworkHelper.Configure(new ServiceSettings(address.ToString(), Salt, ShortTimeout));
}
