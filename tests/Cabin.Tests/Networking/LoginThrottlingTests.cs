/*
 * Sends right and wrong passwords over HTTP to running services and checks when a login is
 * answered, refused as wrong or locked out with status 429. xUnit builds a new instance for each
 * test case and runs InitializeAsync first, so failures counted in one case do not carry into the
 * next. Lockouts are outlasted by advancing the test's clock rather than by waiting, and its log
 * is read to see what was recorded. Most tests go through AttemptAsync, which turns the differing
 * answers of the two logins into one outcome; the tests that need several instances, forwarded
 * addresses or parallel requests send their own.
 */
using System.Net;
using Norvale.Entities;
using Norvale.MakerService.Inbox;
using Norvale.MakerService.Security;
using Norvale.Networking;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>Guessing at the two logins over HTTP: the customers' "/login.php" and the maker's inbox form.</summary>
public sealed class LoginThrottlingTests : IClassFixture<PostgreSqlServer>, IAsyncLifetime
{
    /// <summary>
    /// Shared by the tests of this class, unlike the other fields, which are new for each test
    /// case.
    /// </summary>
    private readonly PostgreSqlServer postgres;
    private readonly ServiceClock clock = new();
    private MakerServiceFixture service = null!;
    /// <summary>
    /// Wrong-password answers and lockouts together, counted by AttemptAsync alone, for comparison
    /// with the refusals in the log.
    /// </summary>
    private int refusedAttempts;

    public LoginThrottlingTests(PostgreSqlServer postgres)
    {
        this.postgres = postgres;
    }

    public static TheoryData<string> Logins => new() { "customer", "inbox" };

    public async Task InitializeAsync() => service = await MakerServiceFixture.StartAsync(configure: clock.Install);

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Theory]
    [MemberData(nameof(Logins))]
    public async Task AfterFiveWrongPasswordsTheAccountIsLockedForGrowingTimesEvenForTheRightOneAndOpensWhenTheLockoutEnds(string login)
    {
        for (var i = 0; i < LoginThrottle.FreeAccountFailures; i++)
        {
            // The last free failure is still answered as a wrong password; the lockout shows only
            // from the next attempt on.
            Assert.Equal(Refused, (await AttemptAsync(login, "typed-guess-" + i)).Outcome);
        }

        var firstLockout = (int)LoginThrottle.FirstLockout.TotalSeconds;
        Assert.Equal((Locked, firstLockout), await AttemptAsync(login, "typed-guess-again"));
        // The same number of seconds as before: an attempt made during a lockout does not lengthen
        // it.
        Assert.Equal((Locked, firstLockout), await AttemptAsync(login, RightPassword(login)));

        clock.Advance(LoginThrottle.FirstLockout - TimeSpan.FromSeconds(1));
        // With a first lockout of 30 seconds, 29 have passed here, so one is left to wait.
        Assert.Equal((Locked, 1), await AttemptAsync(login, RightPassword(login)));

        // Once it ends, the next wrong password locks the account for twice as long.
        clock.Advance(TimeSpan.FromSeconds(1));
        // The lockout is over, so this guess is checked and answered as wrong; its failure starts
        // the doubled lockout that the next attempt meets.
        Assert.Equal(Refused, (await AttemptAsync(login, "typed-guess-later")).Outcome);
        Assert.Equal((Locked, 2 * firstLockout), await AttemptAsync(login, RightPassword(login)));

        clock.Advance(2 * LoginThrottle.FirstLockout);
        Assert.Equal(LoggedIn, (await AttemptAsync(login, RightPassword(login))).Outcome);

        // The good login cleared the account: a slip afterwards is only a wrong password.
        Assert.Equal(Refused, (await AttemptAsync(login, "typed-slip")).Outcome);

        // One log line is expected for each refused attempt, lockouts included. With five free
        // failures that makes 11 here: seven wrong passwords and four lockouts.
        var refusals = clock.Log.Where(e => e.Message.Contains("was refused", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        Assert.Equal(refusedAttempts, refusals.Length);
        Assert.All(refusals, m => Assert.Contains("127.0.0.1", m, StringComparison.Ordinal));
        // The wrong passwords in this test all begin with "typed-", so one search shows whether
        // any of them reached the log.
        Assert.DoesNotContain(clock.Log, e => e.Message.Contains("typed-", StringComparison.Ordinal) || e.Message.Contains(RightPassword(login), StringComparison.Ordinal)
            || e.Message.Contains(LoginOf(login), StringComparison.Ordinal));
    }

    [Fact]
    public async Task ManyAccountsGuessedFromOneAddressLockThatAddressOutOfBothLoginsAndEachLoginsAccountsAreItsOwn()
    {
        // The maker's login name is no customer account: failures there do not lock a customer of that name.
        for (var i = 0; i < LoginThrottle.FreeAccountFailures; i++)
        {
            await AttemptAsync("inbox", "wrong", MakerServiceFixture.Login);
        }

        // This login must leave the address's failures standing: the next loop starts at
        // FreeAccountFailures and only tops the total up to FreeAddressFailures, so the lockout
        // below would not come if they were cleared.
        Assert.Equal(LoggedIn, (await AttemptAsync("customer", MakerServiceFixture.Password)).Outcome);

        for (var i = LoginThrottle.FreeAccountFailures; i < LoginThrottle.FreeAddressFailures; i++)
        {
            // Each name is used once, so no account comes near its own limit and only the address
            // can be locked. Odd and even turns spread the failures over both logins.
            Assert.Equal(Refused, (await AttemptAsync(i % 2 == 0 ? "customer" : "inbox", "guess", $"someone{i}@example.fi")).Outcome);
        }

        Assert.Equal((Locked, (int)LoginThrottle.FirstLockout.TotalSeconds), await AttemptAsync("customer", MakerServiceFixture.Password));
        Assert.Equal(Locked, (await AttemptAsync("inbox", MakerServiceFixture.MakerPassword)).Outcome);

        clock.Advance(LoginThrottle.FirstLockout);
        Assert.Equal(LoggedIn, (await AttemptAsync("customer", MakerServiceFixture.Password)).Outcome);
        Assert.Equal(LoggedIn, (await AttemptAsync("inbox", MakerServiceFixture.MakerPassword)).Outcome);
    }

    [SkippableFact]
    public async Task InstancesOnOnePostgreSqlLockAGuesserOutTogether()
    {
        // Skip.If throws when there is a reason, so no database is asked for on a machine without
        // the server.
        Skip.If(postgres.UnavailableReason is not null, postgres.UnavailableReason);
        var connectionString = postgres.CreateDatabase();
        // Both instances get the same database and the same clock, so a failure seen by one can
        // count at the other and one Advance ends the lockout for both.
        await using var a = await MakerServiceFixture.StartAsync(connectionString, configure: clock.Install);
        await using var b = await MakerServiceFixture.StartAsync(connectionString, configure: clock.Install);
        using var http = new HttpClient();
        async Task<string> AtAsync(MakerServiceFixture instance, string password)
        {
            using var response = await http.GetAsync(new Uri(instance.Address, LoginPath(MakerServiceFixture.Login, password)));
            return response.StatusCode == HttpStatusCode.TooManyRequests ? Locked : await response.Content.ReadAsStringAsync();
        }

        for (var i = 0; i < LoginThrottle.FreeAccountFailures; i++)
        {
            // With five free failures, a takes three and b two, so neither reaches the limit by
            // its own count.
            Assert.Equal(MakerService.MakerServer.RefusedLogin, await AtAsync(i % 2 == 0 ? a : b, "guess " + i));
        }

        Assert.Equal(Locked, await AtAsync(b, MakerServiceFixture.Password));
        Assert.Equal(Locked, await AtAsync(a, MakerServiceFixture.Password));

        clock.Advance(LoginThrottle.FirstLockout);
        Assert.StartsWith("{\"id\":\"" + MakerServiceFixture.UserId, await AtAsync(b, MakerServiceFixture.Password), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task BehindAProxyTheForwardedAddressIsCountedOnlyWhenTheOperatorTrustsIt(bool trusted)
    {
        // Whether forwarded addresses are trusted is set at startup, so this test builds its own
        // server with its own data folder.
        var folder = Directory.CreateTempSubdirectory("norvale-maker").FullName;
        try
        {
            var log = new ServiceClock();
            // Port 0 lets the system pick a free port, so the address can be read from Urls only
            // after StartAsync.
            await using var proxied = MakerService.MakerServer.Build(
            [
                "--urls", "http://127.0.0.1:0", "--Maker:DataFolder=" + folder, "--Maker:LoginSalt=" + MakerServiceFixture.Salt, "--Maker:MasterKey=" + MakerServiceFixture.MasterKey,
                "--Maker:Users:0:Login=" + MakerServiceFixture.Login, "--Maker:Users:0:Password=" + MakerServiceFixture.Password, "--Maker:TrustForwardedFor=" + trusted,
            ], log.Install);
            await proxied.StartAsync();
            using var http = new HttpClient { BaseAddress = new Uri(proxied.Urls.First()) };
            async Task<HttpStatusCode> FromAsync(string client, string login, string password)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, LoginPath(login, password));
                request.Headers.Add("X-Forwarded-For", client);
                using var response = await http.SendAsync(request);
                return response.StatusCode;
            }

            for (var i = 0; i < LoginThrottle.FreeAddressFailures; i++)
            {
                // A wrong customer login also answers 200, so OK here means only that the guess
                // was not locked out.
                Assert.Equal(HttpStatusCode.OK, await FromAsync("203.0.113.5", $"someone{i}@example.fi", "guess"));
            }

            Assert.Equal(HttpStatusCode.TooManyRequests, await FromAsync("203.0.113.5", MakerServiceFixture.Login, MakerServiceFixture.Password));
            Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await FromAsync("203.0.113.6", MakerServiceFixture.Login, MakerServiceFixture.Password));
            Assert.Contains(log.Log, e => e.Message.Contains(trusted ? "from 203.0.113.5 was refused" : "from 127.0.0.1 was refused", StringComparison.Ordinal));
            await proxied.StopAsync();
        }
        finally
        {
            // The server is disposed on leaving the try block, before its folder is deleted here.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task GuessesSentAllAtOnceGetNoMoreAnswersThanTheFreeFailures()
    {
        using var http = new HttpClient { BaseAddress = service.Address };
        // Select is lazy: the requests start when Task.WhenAll enumerates them, and they must be
        // enumerated only once or they would be sent again.
        var guesses = Enumerable.Range(0, 40).Select(async i =>
        {
            using var response = await http.GetAsync(LoginPath(MakerServiceFixture.Login, "guess " + i));
            return response.StatusCode;
        });

        var answers = await Task.WhenAll(guesses);

        Assert.Equal(40, answers.Count(s => s is HttpStatusCode.OK or HttpStatusCode.TooManyRequests));
        // Every guess is wrong and names the same account, so each OK is a password that was
        // checked. A count read before parallel failures were recorded would let more than the
        // free number through.
        Assert.InRange(answers.Count(s => s == HttpStatusCode.OK), 1, LoginThrottle.FreeAccountFailures);
    }

    [Fact]
    public async Task TheProgramSaysHowLongToWaitWhenTheServiceRefusesItsLogins()
    {
        for (var i = 0; i < LoginThrottle.FreeAccountFailures; i++)
        {
            await AttemptAsync("customer", "wrong");
        }

        using var host = new CabinTestHost();
        service.ConfigureClient();

        var outcome = EngineLoop.LogIn(host, MakerServiceFixture.Login, MakerServiceFixture.Password, TimeSpan.FromSeconds(10));

        // The password is right, so only the lockout can cause this failure. The clock has not
        // moved, so the whole first lockout is still to wait.
        Assert.Equal(("failure", string.Format(NetworkHelper.TooManyLoginsFormat, "30 seconds")), outcome);
        Assert.Null(User.SessionUserId);
    }

    private const string LoggedIn = "logged in";
    private const string Refused = "refused";
    private const string Locked = "locked";

    private static string RightPassword(string login) => login == "customer" ? MakerServiceFixture.Password : MakerServiceFixture.MakerPassword;

    private static string LoginOf(string login) => login == "customer" ? MakerServiceFixture.Login : MakerServiceFixture.MakerLogin;

    /// <summary>
    /// The login goes into the hash as it is and is escaped only for the query. The salt must equal
    /// the service's, or the right password would be refused too.
    /// </summary>
    private static string LoginPath(string login, string password) =>
        $"/login.php?login={Uri.EscapeDataString(login)}&password={NetworkHelper.CalculateMD5Hash(login + password + MakerServiceFixture.Salt)}";

    /// <summary>One attempt at <paramref name="login"/>: what came of it, and the Retry-After of a lockout in seconds.</summary>
    private async Task<(string Outcome, int RetryAfter)> AttemptAsync(string login, string password, string? name = null)
    {
        name ??= LoginOf(login);
        HttpResponseMessage response;
        if (login == "customer")
        {
            using var http = new HttpClient { BaseAddress = service.Address };
            // GetAsync buffers the whole body by default, so it can still be read after this
            // client is disposed.
            response = await http.GetAsync(LoginPath(name, password));
        }
        else
        {
            using var client = new InboxClient(service.Address);
            response = await client.LogInAsync(name, password);
        }

        using (response)
        {
            var body = await response.Content.ReadAsStringAsync();
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // Needs a Retry-After given in seconds; a missing header or one holding a date
                // throws here and fails the test.
                var seconds = (int)response.Headers.RetryAfter!.Delta!.Value.TotalSeconds;
                refusedAttempts++;
                Assert.Contains(System.Net.WebUtility.HtmlEncode(LoginThrottling.RefusalText(seconds)), body, StringComparison.Ordinal);
                return (Locked, seconds);
            }

            // The customer login is judged by its body, as success and failure share a status; the
            // inbox by its status, so its client must not follow the redirect.
            var loggedIn = login == "customer" ? body.Contains("\"id\"", StringComparison.Ordinal) : response.StatusCode == HttpStatusCode.Redirect;
            var refused = login == "customer" ? body == "0" : response.StatusCode == HttpStatusCode.Unauthorized && body.Contains(InboxEndpoints.WrongLogin, StringComparison.Ordinal);
            // Any other answer, such as a server error, fails the test instead of passing as a
            // refusal.
            Assert.True(loggedIn || refused, $"{login}: {response.StatusCode} {body}");
            refusedAttempts += refused ? 1 : 0;
            return (loggedIn ? LoggedIn : Refused, 0);
        }
    }
}
