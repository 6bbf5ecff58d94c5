/*
 * Checks the maker's inbox from outside: a project goes in as an upload, and an InboxClient logs
 * in and reads back the pages and downloads made from it. xUnit makes a new instance of the class
 * for every test and theory row, so InitializeAsync gives each one a service of its own. That is
 * why Projects[0] is the project just sent, and why a total of 0 means that a refused upload left
 * no row. The refused uploads need no login: they go to /api.php through a plain HttpClient and
 * are judged by the status, the database and the file names on disk. The password hash test calls
 * PasswordHash directly and sends no request.
 */
using System.Net;
using System.Text;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The maker's inbox pages over HTTP: the login, the session, what they show and the uploads they refuse.</summary>
public sealed class InboxPagesTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs, so the null! is
    /// never seen by a test.
    /// </summary>
    private MakerServiceFixture service = null!;

    public async Task InitializeAsync() => service = await MakerServiceFixture.StartAsync();

    public async Task DisposeAsync() => await service.DisposeAsync();

    /// <summary>
    /// A project is stored first so that the addresses below lead to something real: a redirect
    /// then comes from the missing session and not from a missing project.
    /// </summary>
    [Fact]
    public async Task WithoutASessionEveryPageAndFileSendsToTheLoginAndAWrongPasswordOrLoginGetsNone()
    {
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(SentProject.Body("Private")));
        var id = service.Store.Database.List(null, 1).Projects[0].Id;
        using var client = new InboxClient(service.Address);

        // The list, the project page and the four kinds of file are asked for separately, because
        // a route added without the session check would otherwise go unnoticed. A new inbox route
        // belongs in this array.
        foreach (var path in new[] { InboxRoutes.List, InboxRoutes.Project(id), InboxRoutes.Screenshot(id), InboxRoutes.Photo(id, 1), InboxRoutes.Json(id), InboxRoutes.Csv(id) })
        {
            using var response = await client.GetAsync(path);
            Assert.True(response.StatusCode == HttpStatusCode.Redirect, $"{path}: {response.StatusCode}");
            // Uri.AbsolutePath leaves out a query, so a return address behind the login path does
            // not matter. It throws on a relative Uri, so the Location header has to be absolute.
            Assert.Equal(InboxRoutes.Login, response.Headers.Location!.AbsolutePath);
            // The project's name is the marker here: a redirect whose body still carried the page
            // would give it away.
            Assert.DoesNotContain("Private", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // The pairs are the right login with a wrong password, an unknown login with the right
        // password, an empty password, and a customer's own valid pair. They must get the same
        // status and the same text, so the answer does not tell which half was wrong.
        foreach (var (login, password) in new[] { (MakerServiceFixture.MakerLogin, "wrong"), ("someone", MakerServiceFixture.MakerPassword), (MakerServiceFixture.MakerLogin, ""), (MakerServiceFixture.Login, MakerServiceFixture.Password) })
        {
            using var refused = await client.LogInAsync(login, password);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            Assert.Contains(InboxEndpoints.WrongLogin, await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.False(client.HasSession, $"{login} got a session");
        }

        // The program's own login of a customer opens nothing here.
        using (var customer = await client.GetAsync($"/login.php?login={Uri.EscapeDataString(MakerServiceFixture.Login)}&password=x"))
        {
            Assert.False(customer.Headers.Contains("Set-Cookie"));
        }

        // The same client has been through the refused logins and the customer's login, so a
        // cookie picked up on the way would show here as an opened list.
        using var stillOut = await client.GetAsync(InboxRoutes.List);
        Assert.Equal(HttpStatusCode.Redirect, stillOut.StatusCode);
    }

    [Fact]
    public async Task APostWithoutTheFormsCsrfTokenIsRefusedAndTheSessionCookieIsSecureHttpOnlyAndStrict()
    {
        using var client = new InboxClient(service.Address);
        // The second argument is the page whose form supplies the token; null sends none. Login
        // and password are correct, so only the missing token can explain the 400.
        using (var noToken = await client.PostFormAsync(InboxRoutes.Login, null, ("login", MakerServiceFixture.MakerLogin), ("password", MakerServiceFixture.MakerPassword)))
        {
            Assert.Equal(HttpStatusCode.BadRequest, noToken.StatusCode);
            Assert.False(client.HasSession);
        }

        await client.LogInAsMakerAsync();
        // Assert.Single also fails when the session cookie is set twice. Cookie attribute names
        // are case-insensitive, hence the lower-casing, which alters the cookie's value too: this
        // string is for reading attributes and not for sending back.
        var session = Assert.Single(client.SetCookies, c => c.StartsWith(InboxEndpoints.SessionCookie + "=", StringComparison.Ordinal)).ToLowerInvariant();
        Assert.Contains("secure", session, StringComparison.Ordinal);
        Assert.Contains("httponly", session, StringComparison.Ordinal);
        Assert.Contains("samesite=strict", session, StringComparison.Ordinal);

        // This client does hold a session, so the request looks like one that another site makes
        // the maker's browser send. The list is read next to show that the refused logout left the
        // session open.
        using (var forged = await client.PostFormAsync(InboxRoutes.Logout, null))
        {
            Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        }

        Assert.Contains("Received projects", await client.GetTextAsync(InboxRoutes.List), StringComparison.Ordinal);
        // The list page supplies the token this time, so it has to be fetched while the session is
        // still open.
        using (var logout = await client.PostFormAsync(InboxRoutes.Logout, InboxRoutes.List))
        {
            Assert.Equal(HttpStatusCode.Redirect, logout.StatusCode);
        }

        // This covers the client's side, where the cookie is gone. That a copy of the cookie is
        // worthless after the logout is checked in InboxSessionTests.
        Assert.False(client.HasSession);
        using var after = await client.GetAsync(InboxRoutes.List);
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
    }

    /// <summary>
    /// Markup is planted in the name, the comments and two added summary lines, then looked for in
    /// two ways: raw, where it must be absent, and encoded, where it must be present. The second
    /// photo is two bytes that match no image format, for the download check further down.
    /// </summary>
    [Fact]
    public async Task ThePagesShowWhatWasSentEncodedAndTheDownloadsGiveTheFilesAsReceived()
    {
        // No slash in the name: the service refuses those.
        var body = SentProject.Body("Cabin <script>alert(1)", email: "a\"b@example.fi", comments: ["<img src=x onerror=alert(2)>", "</script><script>alert(3)</script>", "second & last"], photos: [SentProject.SmallPng, [0x01, 0x02]],
            csv: SentProject.FlatFrenchCsv + "\nfurniture;<b>bold</b>;0;0\nstove;<i>;0;0");
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(body));
        var id = service.Store.Database.List(null, 1).Projects[0].Id;
        using var client = new InboxClient(service.Address);
        await client.LogInAsMakerAsync();

        var list = await client.GetTextAsync(InboxRoutes.List);
        var page = await client.GetTextAsync(InboxRoutes.Project(id));
        // The search text comes back in the page's search field, and its leading quote and bracket
        // would end an attribute and its tag if they were not encoded.
        var searched = await client.GetTextAsync(InboxRoutes.List + "?q=" + Uri.EscapeDataString("\"><script>"));

        // The tags are searched for in the whole page, so the pages' own markup may not contain a
        // bare <script> or <b> either; adding one to a template fails here.
        foreach (var html in new[] { list, page, searched })
        {
            Assert.DoesNotContain("<script>", html, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("<img src=x", html, StringComparison.Ordinal);
            Assert.DoesNotContain("<b>", html, StringComparison.Ordinal);
        }

        Assert.Contains("Cabin &lt;script&gt;alert(1)", list, StringComparison.Ordinal);
        // The summary is in centimetres and the pages show millimetres: a width of 400 becomes
        // 4000 mm, a wall height of 210 becomes 2100 mm, and the roof height of 100 below becomes
        // 1000 mm.
        Assert.Contains("4000 × 5000 mm, walls 2100 mm", list, StringComparison.Ordinal);
        Assert.Contains("Flat, 1000 mm high", list, StringComparison.Ordinal);
        // The summary's word for this terrace is "french"; the pages translate it to "Side", and
        // the raw word may not slip through on the project page.
        Assert.Contains("<td data-label=\"Terrace\">Side</td>", list, StringComparison.Ordinal);
        Assert.DoesNotContain("french", page, StringComparison.Ordinal);
        Assert.True(page.IndexOf("&lt;img src=x onerror=alert(2)&gt;", StringComparison.Ordinal) < page.IndexOf("second &amp; last", StringComparison.Ordinal));
        Assert.Contains("<tr><td>Wall 5</td><td class=\"count\">1000 mm</td><td class=\"count\">1398 mm</td><td>Horizontal</td><td class=\"count\">2000 mm</td></tr>", page, StringComparison.Ordinal);
        Assert.Contains("<tr><th scope=\"row\">Width</th><td>4000 mm</td></tr>", page, StringComparison.Ordinal);
        Assert.Contains("<tr><th scope=\"row\">Terrace</th><td>Side</td></tr>", page, StringComparison.Ordinal);
        // An id that the catalog does not know still gets its row, with the id standing in for the
        // name and a note beside it. The furniture row below takes the same path with markup as
        // its id, so the fallback has to encode as well.
        Assert.Contains("<tr><td>D1 (not in the catalog)</td><td>D1</td><td>Outer wall 3 (top)</td><td class=\"count\">1550 mm from the left end</td><td>As placed</td></tr>", page, StringComparison.Ordinal);
        Assert.Contains("<tr><td>&lt;b&gt;bold&lt;/b&gt; (not in the catalog)</td><td>&lt;b&gt;bold&lt;/b&gt;</td></tr>", page, StringComparison.Ordinal);
        Assert.Contains("<li><code>stove;&lt;i&gt;;0;0</code></li>", page, StringComparison.Ordinal);

        using (var json = await client.GetAsync(InboxRoutes.Json(id)))
        {
            // Compared as bytes, so writing the JSON anew, even with the same meaning, would fail.
            Assert.Equal(body, await json.Content.ReadAsByteArrayAsync());
            Assert.Equal("attachment", json.Content.Headers.ContentDisposition!.DispositionType);
        }

        using (var csv = await client.GetAsync(InboxRoutes.Csv(id)))
        {
            // The markup is still raw here: encoding belongs to the page and must not reach what
            // is stored.
            Assert.Equal(SentProject.FlatFrenchCsv + "\nfurniture;<b>bold</b>;0;0\nstove;<i>;0;0", Encoding.UTF8.GetString(await csv.Content.ReadAsByteArrayAsync()));
        }

        using (var photo = await client.GetAsync(InboxRoutes.Photo(id, 1)))
        {
            Assert.Equal("image/png", photo.Content.Headers.ContentType!.MediaType);
        }

        // Bytes that are no known image are only ever a download.
        using (var unknown = await client.GetAsync(InboxRoutes.Photo(id, 2)))
        {
            Assert.Equal("application/octet-stream", unknown.Content.Headers.ContentType!.MediaType);
            Assert.Equal("attachment", unknown.Content.Headers.ContentDisposition!.DispositionType);
        }

        // Photos are numbered from 1 and two were sent, so 3 and 0 lie just outside the range at
        // either end. The id one higher belongs to no project, because this service received a
        // single upload.
        foreach (var missing in new[] { InboxRoutes.Photo(id, 3), InboxRoutes.Photo(id, 0), InboxRoutes.Project(id + 1), InboxRoutes.Screenshot(id + 1) })
        {
            using var response = await client.GetAsync(missing);
            Assert.True(response.StatusCode == HttpStatusCode.NotFound, $"{missing}: {response.StatusCode}");
        }
    }

    /// <summary>
    /// The text names the row in the test report and also selects the body in the switch of the
    /// test below. A new row needs an arm with exactly the same text: the last arm builds the
    /// broken Base64 body and takes whatever text has no arm of its own.
    /// </summary>
    public static TheoryData<string, int> RefusedUploads => new()
    {
        { "over 50 MB", 413 },
        { "not JSON", 400 },
        { "a screenshot that is not a PNG", 400 },
        { "a project name with a slash", 400 },
        { "a project name with a backslash", 400 },
        { "a project name that is ..", 400 },
        { "not UTF-8", 400 },
        { "a text no string can hold", 400 },
        { "no project in it", 400 },
        { "a key given twice", 400 },
        { "a usage event over 4 KB", 400 },
        { "a screenshot wider than 8192 pixels", 400 },
        { "a photo taller than 8192 pixels", 400 },
        { "a photo that stops being Base64 far into it", 400 },
        { "a bill of materials that is not an object", 400 },
        { "an estimate that is not an object", 400 },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public async Task AnUploadThatIsRefusedSaysWhyAndChangesNothing(string situation, int status)
    {
        var body = situation switch
        {
            "over 50 MB" => SentProject.Body("Big", photos: [new byte[(int)(MakerServer.MaxBodyBytes * 3 / 4) + 1024]]),
            "not JSON" => Encoding.UTF8.GetBytes("<html>send_project</html>"),
            "a screenshot that is not a PNG" => SentProject.Body("Jpeg", screenshot: [0xFF, 0xD8, 0xFF, 0xE0, 0, 0]),
            "a project name with a slash" => SentProject.Body("../../outside"),
            "a project name with a backslash" => SentProject.Body("..\\outside"),
            "a project name that is .." => SentProject.Body(".."),
            "not UTF-8" => [.. SentProject.Body("Mökki")[..^2], 0xC3, 0x28, (byte)'"', (byte)'}'],
            "a text no string can hold" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(SentProject.Body("Lone", comments: ["@"])).Replace("\"@\"", "\"\\ud800\"", StringComparison.Ordinal)),
            "no project in it" => Encoding.UTF8.GetBytes("{\"action\":\"send_project\",\"screenshot\":\"\",\"photos\":[]}"),
            "a key given twice" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(SentProject.Body("Twice"))[..^1] + ",\"xml\":\"page3_wallWidth;100;;;\"}"),
            "a usage event over 4 KB" => Encoding.UTF8.GetBytes("{\"action\":\"stat_project_start\",\"id\":\"" + new string('4', 4100) + "\"}"),
            "a screenshot wider than 8192 pixels" => SentProject.Body("Wide", screenshot: SentProject.PngHeader(8193, 768)),
            "a photo taller than 8192 pixels" => SentProject.Body("Tall", photos: [SentProject.SmallPng, SentProject.PngHeader(1024, 100_000)]),
            "a bill of materials that is not an object" => SentProject.WithMembers(SentProject.Body("Listed"), ("bill", "[{\"kind\":\"floor\",\"quantity\":16}]")),
            "an estimate that is not an object" => SentProject.WithMembers(SentProject.Body("Priced"), ("bill", "{\"lines\":[]}"), ("estimate", "\"23450 EUR\"")),
            _ => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(SentProject.Body("Broken", photos: [SentProject.Noise(300_000, seed: 3)])).Replace("\"}],\"xml\"", "!!!!\"}],\"xml\"", StringComparison.Ordinal)),
        };
        // The database's files are left out because a running database may create or drop its side
        // files by itself. What remains is the list of paths that a refused upload may not change.
        var before = Directory.GetFileSystemEntries(service.Folder, "*", SearchOption.AllDirectories).Where(e => !e.Contains("inbox.db", StringComparison.Ordinal)).Order().ToArray();

        // Without the Expect header the service could close the connection while the body is still
        // being written, and PutAsync could then throw instead of returning the 413.
        using var http = new HttpClient { BaseAddress = service.Address };
        // As a careful client asks before sending 50 MB: the refusal comes before the body.
        http.DefaultRequestHeaders.ExpectContinue = true;
        using var content = new ByteArrayContent(body);
        using var response = await http.PutAsync("/api.php", content);

        Assert.True(status == (int)response.StatusCode, $"{situation}: {response.StatusCode}");
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()), situation + ": no reason given");
        Assert.Equal(0, service.Store.Database.List(null, 1).Total);
        Assert.Equal(before, Directory.GetFileSystemEntries(service.Folder, "*", SearchOption.AllDirectories).Where(e => !e.Contains("inbox.db", StringComparison.Ordinal)).Order().ToArray());
        // "../../outside" counted from the projects folder ends up beside the service's folder,
        // where the listing above does not look.
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(service.Folder)!, "outside")));
    }

    [Fact]
    public void APasswordHashVerifiesOnlyItsPasswordAndAMalformedHashNothing()
    {
        var hash = PasswordHash.Create("tervaleppä 9");

        Assert.True(PasswordHash.Verify("tervaleppä 9", hash));
        // The same password gives a different text each time, so stored hashes cannot be compared
        // with each other; Verify is the way to check one.
        Assert.NotEqual(hash, PasswordHash.Create("tervaleppä 9"));
        Assert.DoesNotContain("tervaleppä", hash, StringComparison.Ordinal);
        // Near misses: a plain a for the ä, and a space at the end. They fail only as long as the
        // password is neither trimmed nor stripped of its accents.
        foreach (var wrong in new[] { "tervaleppa 9", "", "tervaleppä 9 " })
        {
            Assert.False(PasswordHash.Verify(wrong, hash), wrong);
        }

        // A hash has four parts between dollar signs: scheme, count and two Base64 texts. The rows
        // include a count that is no number, a part that is not Base64 and another scheme. Verify
        // has to answer false for them; an exception would fail the test too.
        foreach (var malformed in new[] { "", "tervaleppä 9", "pbkdf2-sha256$x$AA==$AA==", "pbkdf2-sha256$1000$@@$AA==", "md5$1000$AA==$AA==", "pbkdf2-sha256$1000$$" })
        {
            Assert.False(PasswordHash.Verify("tervaleppä 9", malformed), malformed);
        }
    }
}
