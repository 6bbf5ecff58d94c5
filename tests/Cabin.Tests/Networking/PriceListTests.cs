/*
 * Follows a price list from the maker's form to the customer's program, and an estimate back from
 * a send to the inbox's pages. Most tests start a MakerServiceFixture through StartAsync, log in
 * with an InboxClient, save a form with SaveAsync and then compare the public answer, the stored
 * rows and the HTML with exact text. Theories over Databases repeat this for each kind of store,
 * on databases from the shared PostgreSqlServer. The service takes its time from the clock field,
 * so times in the expected texts are fixed and move only when a test advances the clock. The
 * import test and the two-instance case start and dispose services of their own.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;
using Norvale.MakerService.Prices;
using OpenQA.Selenium;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>
/// The maker's price list: set on the inbox's "Prices" page, served at "/price-list", and the
/// estimate and bill of materials a send carries, kept and shown on the inbox's pages.
/// </summary>
public sealed class PriceListTests : IClassFixture<PostgreSqlServer>, IAsyncLifetime
{
    /// <summary>
    /// Currency.Format returns this character itself, while the pages carry it as the entity below.
    /// </summary>
    private const string Nbsp = "\u00A0";

    /// <summary>The no-break space that groups thousands and parts an amount from its symbol, as the pages write it.</summary>
    private const string HtmlNbsp = "&#xA0;";

    /// <summary>A full form as the maker fills it in; fields left out are posted empty.</summary>
    private static readonly (string Field, string Value)[] GoodForm =
    [
        (PriceListForm.CurrencyField, "eur"),
        (PriceListForm.VatField, "25,5"),
        (PriceListForm.BaseField, "5 000"),
        (PriceListForm.AreaField(BillKinds.OuterWalls), "120.50"),
        (PriceListForm.AreaField(BillKinds.Floor), "45"),
        (PriceListForm.LengthField(BillKinds.TerracePillars), "15"),
        (PriceListForm.ItemField("DR-0800"), "350"),
    ];

    /// <summary>
    /// What GoodForm must turn into: "eur" becomes EUR, "25,5" becomes 25.5, "5 000" becomes 5000
    /// and "120.50" becomes 120.5, and fields left empty have no member at all. It is compared as
    /// text, so the order of the members counts, and the time is the clock's before any advance.
    /// </summary>
    private const string GoodList = "{\"version\":1,\"updated\":\"2026-06-01T09:00:00Z\",\"currency\":\"EUR\",\"vat_percent\":25.5,\"base_price\":5000,"
        + "\"per_square_metre\":{\"outer_walls\":120.5,\"floor\":45},\"per_metre\":{\"terrace_pillars\":15},\"per_item\":{\"DR-0800\":350}}";

    /// <summary>
    /// One line of each sort: an area with parts, a length with a count, an item from the catalog,
    /// and an item whose id and name hold markup that must come out escaped.
    /// </summary>
    private const string Bill = "{\"lines\":[{\"kind\":\"outer_walls\",\"name\":\"Outer walls, net of openings\",\"quantity\":41.25,\"unit\":\"m2\",\"parts\":[{\"name\":\"Front wall\",\"quantity\":9.8}]},"
        + "{\"kind\":\"terrace_pillars\",\"name\":\"Terrace pillars\",\"quantity\":8.4,\"unit\":\"m\",\"count\":4},"
        + "{\"kind\":\"item\",\"asset_id\":\"DR-0800\",\"name\":\"door\",\"quantity\":2,\"unit\":\"pcs\"},"
        + "{\"kind\":\"item\",\"asset_id\":\"<i>X-1\",\"name\":\"<script>alert(1)</script>\",\"quantity\":1,\"unit\":\"pcs\"}]}";

    /// <summary>
    /// Its figures differ on purpose from what the service could work out. The VAT is 24 while the
    /// saved list says 25.5, and the two lines add up to 9,950 while the net is 18,911.29, so a
    /// page that shows these numbers has taken them from the send.
    /// </summary>
    private const string Estimate = "{\"price_list_version\":1,\"currency\":\"EUR\",\"vat_percent\":24,\"net\":18911.29,\"vat\":4538.71,\"total\":23450.00,"
        + "\"lines\":[{\"kind\":\"base\",\"name\":\"Base price\",\"quantity\":1,\"unit\":\"pcs\",\"unit_price\":5000,\"sum\":5000},"
        + "{\"kind\":\"outer_walls\",\"name\":\"Outer walls <b>net</b>\",\"quantity\":41.25,\"unit\":\"m2\",\"unit_price\":120,\"sum\":4950}]}";

    /// <summary>
    /// One server for the whole class, which xUnit creates once and passes to every instance; each
    /// test that needs it takes a new database on it.
    /// </summary>
    private readonly PostgreSqlServer postgres;
    private readonly ServiceClock clock = new();
    /// <summary>
    /// Set by StartAsync and disposed of after the test. It stays null in tests that start no
    /// service, or that start their own.
    /// </summary>
    private MakerServiceFixture? service;

    public PriceListTests(PostgreSqlServer postgres)
    {
        this.postgres = postgres;
    }

    public static TheoryData<string> Databases => MakerServiceFixture.Databases;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (service is not null)
        {
            await service.DisposeAsync();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task EachSaveOfThePricesPageIsTheNextVersionThatPriceListServesWithItsTagWhileTheOldOnesAreKept(string database)
    {
        var maker = await StartAsync(database);
        // A client that has not logged in, as the customer's program would be: the list must be
        // readable without a session.
        using var http = new HttpClient { BaseAddress = maker.Address };
        using (var none = await http.GetAsync(PriceListEndpoints.Address))
        {
            Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);
            // The "not found" answer asks for revalidation too, so that a client does not go on
            // using it after the first save.
            Assert.True(none.Headers.CacheControl!.NoCache);
        }

        using var client = new InboxClient(maker.Address);
        await client.LogInAsMakerAsync();
        Assert.Contains("No price list saved yet", await client.GetTextAsync(InboxRoutes.Prices), StringComparison.Ordinal);

        // A save answers with a redirect whose address names the new version, so this one
        // comparison checks both the success and the number.
        Assert.Equal(InboxRoutes.PricesSaved(1), await SaveAsync(client, GoodForm));
        using (var first = await http.GetAsync(PriceListEndpoints.Address))
        {
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            Assert.Equal(GoodList, await first.Content.ReadAsStringAsync());
            Assert.Equal("application/json", first.Content.Headers.ContentType!.MediaType);
            Assert.True(first.Headers.CacheControl!.NoCache);
            // The tag is the version number in quotes, which is what the later requests send back.
            Assert.Equal("\"1\"", first.Headers.ETag!.Tag);
        }

        Assert.Equal(HttpStatusCode.NotModified, await StatusWithTagAsync(http, "\"1\""));
        var page = await client.GetTextAsync(InboxRoutes.PricesSaved(1));
        Assert.Contains("Saved as version 1.", page, StringComparison.Ordinal);
        Assert.Contains("Version 1, saved 1 Jun 2026 09:00 UTC", page, StringComparison.Ordinal);
        // A saved price is shown as stored, 120.5, and not as it was typed, 120.50.
        Assert.Contains("id=\"sqm_outer_walls\" name=\"sqm_outer_walls\" value=\"120.5\"", page, StringComparison.Ordinal);
        // An area without a price comes back as an empty field, not as 0, which would be a price.
        Assert.Contains("id=\"sqm_roof\" name=\"sqm_roof\" value=\"\"", page, StringComparison.Ordinal);
        Assert.Contains("Save as version 2", page, StringComparison.Ordinal);

        // Within the maker's session.
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(InboxRoutes.PricesSaved(2), await SaveAsync(client, [.. GoodForm, (PriceListForm.AreaField(BillKinds.Roof), "80")]));

        using (var second = await http.GetAsync(PriceListEndpoints.Address))
        {
            var text = await second.Content.ReadAsStringAsync();
            Assert.StartsWith("{\"version\":2,\"updated\":\"2026-06-01T10:00:00Z\"", text, StringComparison.Ordinal);
            Assert.Contains("\"per_square_metre\":{\"outer_walls\":120.5,\"floor\":45,\"roof\":80}", text, StringComparison.Ordinal);
            Assert.Equal("\"2\"", second.Headers.ETag!.Tag);
        }

        // The tag of version 1 no longer matches, so the whole new list is sent.
        Assert.Equal(HttpStatusCode.OK, await StatusWithTagAsync(http, "\"1\""));
        // If-None-Match compares weakly, so the W/ prefix, which a proxy may add, must not stop
        // the match.
        Assert.Equal(HttpStatusCode.NotModified, await StatusWithTagAsync(http, "W/\"2\""));
        // The second save adds a row and leaves version 1 exactly as it was served.
        Assert.Equal(GoodList, maker.Store.Database.PriceList(1)!.Json);
        Assert.Equal(2, maker.Store.Database.CurrentPriceList()!.Version);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task SavesAtOnceEachGetANumberOfTheirOwnAlsoFromTwoInstancesOnOnePostgreSql(string database)
    {
        // On PostgreSQL a and b are two services on one database; otherwise both names mean the
        // same service. The tuple is evaluated from left to right, so StartAsync has set the field
        // by the time it is read.
        var (a, b) = database == MakerServiceFixture.PostgreSql ? await MakerServiceFixture.StartPairAsync(postgres) : (await StartAsync(database), service!);
        try
        {
            var prices = new PriceList { Currency = "EUR", BasePrice = 5000 };
            // Sixteen saves at the same time, the even ones through a and the odd ones through b.
            // Each has its own base price, so the stored texts can be told apart.
            var saves = Enumerable.Range(0, 16).Select(i => Task.Run(() => (i % 2 == 0 ? a : b).Store.Database.SavePriceList(prices with { BasePrice = i }, clock.GetUtcNow()))).ToArray();
            var stored = await Task.WhenAll(saves);

            // Sorted, the versions must be exactly 1 to 16: a number given out twice or skipped
            // would show here.
            Assert.Equal(Enumerable.Range(1, 16).Select(v => (long)v), stored.Select(s => s.Version).Order());
            // Everything is read back through a, including what b saved, and each number must lead
            // to the text of its own save.
            Assert.All(stored, s => Assert.Equal(s.Json, a.Store.Database.PriceList(s.Version)!.Json));
            Assert.Equal(16, b.Store.Database.CurrentPriceList()!.Version);
        }
        finally
        {
            // The pair is not in the service field, so it is disposed of here; a service from
            // StartAsync is left to DisposeAsync.
            if (a != service)
            {
                await a.DisposeAsync();
                await b.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// The columns are the field to change, the text typed into it, the field that must show the
    /// error, and how the message starts. The first and third differ only in the JPY row, where the
    /// currency is valid but makes the door's 350.5 wrong. XAU is a code in ISO 4217, but it stands
    /// for gold, and 1000000000 is one more than the limit.
    /// </summary>
    public static TheoryData<string, string, string, string> WrongFields => new()
    {
        { PriceListForm.CurrencyField, "", PriceListForm.CurrencyField, "Enter the currency's ISO 4217 code" },
        { PriceListForm.CurrencyField, "EURO", PriceListForm.CurrencyField, "“EURO” is not the ISO 4217 code of a currency" },
        { PriceListForm.CurrencyField, "xau", PriceListForm.CurrencyField, "“XAU” is not the ISO 4217 code of a currency" },
        { PriceListForm.CurrencyField, "<b>", PriceListForm.CurrencyField, "“<B>” is not the ISO 4217 code of a currency" },
        { PriceListForm.VatField, "101", PriceListForm.VatField, "At most 100." },
        { PriceListForm.VatField, "-1", PriceListForm.VatField, "Enter the VAT rate in per cent" },
        { PriceListForm.VatField, "", PriceListForm.VatField, "Enter the VAT rate in per cent" },
        { PriceListForm.BaseField, "", PriceListForm.BaseField, "Enter the base price" },
        { PriceListForm.AreaField(BillKinds.Roof), "-5", PriceListForm.AreaField(BillKinds.Roof), "Enter a price of 0 or more" },
        { PriceListForm.AreaField(BillKinds.Roof), "1e5", PriceListForm.AreaField(BillKinds.Roof), "Enter a price of 0 or more" },
        { PriceListForm.AreaField(BillKinds.Roof), "12.345", PriceListForm.AreaField(BillKinds.Roof), "At most 2 decimals." },
        { PriceListForm.ItemField("WN-0606"), "1000000000", PriceListForm.ItemField("WN-0606"), "At most 999 999 999." },
        // Yen have no smaller unit: the currency decides how many decimals a price may have.
        { PriceListForm.CurrencyField, "JPY", PriceListForm.ItemField("DR-0800"), "Enter a whole number" },
    };

    [Theory]
    [MemberData(nameof(WrongFields))]
    public async Task AFieldThatIsNotRightSavesNothingAndSaysWhyNextToItKeepingWhatWasTyped(string field, string typed, string wrongField, string message)
    {
        var maker = await StartAsync(MakerServiceFixture.Sqlite);
        using var client = new InboxClient(maker.Address);
        await client.LogInAsMakerAsync();
        // A good list is saved first, so that the last check can show that the failed save left
        // version 1 as the current one.
        Assert.Equal(InboxRoutes.PricesSaved(1), await SaveAsync(client, GoodForm));
        // 350.5 for the door: a price in cents until the currency says otherwise.
        var door = PriceListForm.ItemField("DR-0800");
        // The row's field and the door are taken out of the good form and put back with their new
        // values. In a currency with cents 350.5 is a valid price, so in those rows the tested
        // field is the only wrong one.
        var form = GoodForm.Where(f => f.Field != field && f.Field != door).Append((Field: door, Value: "350.5")).Append((Field: field, Value: typed)).ToArray();

        using var response = await client.PostFormAsync(InboxRoutes.Prices, InboxRoutes.Prices, Filled(form));
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("Nothing was saved: correct the", page, StringComparison.Ordinal);
        // Checks the message's place as well as its text: the input is marked invalid, points to
        // the error's id, and the error follows directly after it.
        Assert.Contains($"aria-invalid=\"true\" aria-describedby=\"error-{wrongField}\"><p class=\"field-error\" id=\"error-{wrongField}\">{InboxHtml.Encode(message)}", page, StringComparison.Ordinal);
        // The currency comes back in capitals, as in the error messages; every other field comes
        // back as typed.
        Assert.Contains($"name=\"{field}\" value=\"{InboxHtml.Encode(field == PriceListForm.CurrencyField ? typed.ToUpperInvariant() : typed)}\"", page, StringComparison.Ordinal);
        // Here the price stays "120.50" as typed, because the page repeats the form and not a
        // stored list.
        Assert.Contains("name=\"sqm_outer_walls\" value=\"120.50\"", page, StringComparison.Ordinal);
        // Matters for the row that types markup into the currency field: the page may hold it only
        // in encoded form.
        Assert.DoesNotContain("<b>", page, StringComparison.Ordinal);
        Assert.Equal(1, maker.Store.Database.CurrentPriceList()!.Version);
    }

    [Fact]
    public async Task OnlyTheLoggedInMakerSeesOrSavesPricesWhileTheListItselfIsPublic()
    {
        var maker = await StartAsync(MakerServiceFixture.Sqlite);
        using var client = new InboxClient(maker.Address);
        // Without a login the page only redirects to the login page.
        using (var page = await client.GetAsync(InboxRoutes.Prices))
        {
            Assert.Equal(HttpStatusCode.Redirect, page.StatusCode);
            Assert.Equal(InboxRoutes.Login, page.Headers.Location!.AbsolutePath);
        }

        using (var post = await client.PostFormAsync(InboxRoutes.Prices, null, Filled(GoodForm)))
        {
            // Checks only that the save did not succeed: neither a page nor the redirect to a
            // saved version.
            Assert.NotEqual(HttpStatusCode.OK, post.StatusCode);
            Assert.NotEqual(InboxRoutes.PricesSaved(1), post.Headers.Location?.OriginalString);
        }

        // The customer's own login opens no inbox page.
        using (var customer = await client.LogInAsync(MakerServiceFixture.Login, MakerServiceFixture.Password))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, customer.StatusCode);
        }

        await client.LogInAsMakerAsync();
        // Logged in now, but with null where SaveAsync passes the address of the form's page. The
        // answer is 400, so a session alone is not enough to save.
        using (var forged = await client.PostFormAsync(InboxRoutes.Prices, null, Filled(GoodForm)))
        {
            Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        }

        // Comes after both refused posts, so it shows that neither of them stored anything,
        // whatever their answers were.
        Assert.Null(maker.Store.Database.CurrentPriceList());
        Assert.Contains($"href=\"{InboxRoutes.Prices}\"", await client.GetTextAsync(InboxRoutes.List), StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task ASendsBillAndEstimateAreKeptAsReceivedAndShownOnThePagesWhileAnOlderSendWithoutThemIsStoredAsBefore(string database)
    {
        var maker = await StartAsync(database);
        using var client = new InboxClient(maker.Address);
        await client.LogInAsMakerAsync();
        // Two versions are saved so that the estimate, made with version 1, is out of date when
        // the page is read.
        Assert.Equal(InboxRoutes.PricesSaved(1), await SaveAsync(client, GoodForm));
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(InboxRoutes.PricesSaved(2), await SaveAsync(client, GoodForm));
        var priced = SentProject.WithMembers(SentProject.Body("Priced"), ("bill", Bill), ("estimate", Estimate));
        Assert.Equal(HttpStatusCode.OK, await maker.PutAsync(priced));
        Assert.Equal(HttpStatusCode.OK, await maker.PutAsync(SentProject.Body("Older")));

        var projects = maker.Store.Database.List(null, 1).Projects;
        // The list has the latest send first, so index 0 is the one sent last. "Older" means the
        // shape of its body, without a bill or an estimate, and not its time.
        var (older, sent) = (projects[0], projects[1]);
        // The whole body is kept byte for byte, and the bill and the estimate are also kept as
        // files of their own with exactly the text that was sent.
        Assert.Equal(priced, maker.ReadFile(sent.Id, sent.JsonPath));
        Assert.Equal(Encoding.UTF8.GetBytes(Bill), maker.ReadFile(sent.Id, ProjectStore.Relative(sent.Folder, ProjectStore.BillFile)));
        Assert.Equal(Encoding.UTF8.GetBytes(Estimate), maker.ReadFile(sent.Id, ProjectStore.Relative(sent.Folder, ProjectStore.EstimateFile)));
        // Only the currency and the total are kept with the project; the list page needs no more
        // than these.
        Assert.Equal(new EstimateTotal("EUR", 23450m), sent.Estimate);
        Assert.Null(older.Estimate);
        Assert.Null(maker.ReadFile(older.Id, ProjectStore.Relative(older.Folder, ProjectStore.BillFile)));
        Assert.Null(maker.ReadFile(older.Id, ProjectStore.Relative(older.Folder, ProjectStore.EstimateFile)));

        var list = await client.GetTextAsync(InboxRoutes.List);
        Assert.Contains($"<td class=\"count estimate-total\" data-label=\"Estimate\">23{HtmlNbsp}450,00{HtmlNbsp}€</td>", list, StringComparison.Ordinal);
        // A project without an estimate gets a dash in the same column.
        Assert.Contains("<td class=\"count estimate-total\" data-label=\"Estimate\">—</td>", list, StringComparison.Ordinal);

        var page = await client.GetTextAsync(InboxRoutes.Project(sent.Id));
        // The names in the bill and the estimate come from the sender, so no tag in them may reach
        // the page as markup.
        Assert.DoesNotContain("<script>", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>", page, StringComparison.Ordinal);
        Assert.Contains($"<dd id=\"estimate-net\">18{HtmlNbsp}911,29{HtmlNbsp}€</dd><dt>VAT 24 %</dt><dd id=\"estimate-vat\">4{HtmlNbsp}538,71{HtmlNbsp}€</dd>", page, StringComparison.Ordinal);
        // The attribute holds the plain number with a point, while the text beside it is written
        // the way the currency is.
        Assert.Contains($"<dd id=\"estimate-total\" data-amount=\"23450.00\" data-currency=\"EUR\"><strong>23{HtmlNbsp}450,00{HtmlNbsp}€</strong> incl. VAT</dd>", page, StringComparison.Ordinal);
        Assert.Contains("Made with price list version 1 of 1 Jun 2026. The current list is version 2.", page, StringComparison.Ordinal);
        Assert.Contains($"<tr><td>Outer walls &lt;b&gt;net&lt;/b&gt;</td><td class=\"count\">41.25</td><td>m²</td><td class=\"count\">120,00{HtmlNbsp}€</td><td class=\"count\">4{HtmlNbsp}950,00{HtmlNbsp}€</td></tr>", page, StringComparison.Ordinal);
        // A part follows its line as a row of its own, marked with a dot, and takes the unit of
        // the line it belongs to.
        Assert.Contains("<tr><td>Outer walls, net of openings</td><td class=\"count\">41.25</td><td>m²</td><td class=\"count\"></td></tr><tr><td>· Front wall</td><td class=\"count\">9.8</td><td>m²</td><td class=\"count\"></td></tr>", page, StringComparison.Ordinal);
        Assert.Contains("<tr><td>Terrace pillars</td><td class=\"count\">8.4</td><td>m</td><td class=\"count\">4</td></tr>", page, StringComparison.Ordinal);
        // Item lines by the catalog's name, as the customer picked them.
        Assert.Contains("<tr><td>Door 800 mm</td><td class=\"count\">2</td><td>pcs</td>", page, StringComparison.Ordinal);
        // An id the catalog does not know keeps the name that was sent, with the id added behind
        // it, both encoded.
        Assert.Contains("<tr><td>&lt;script&gt;alert(1)&lt;/script&gt; (&lt;i&gt;X-1, not in the catalog)</td>", page, StringComparison.Ordinal);

        var olderPage = await client.GetTextAsync(InboxRoutes.Project(older.Id));
        Assert.Contains("No estimate: the program had no price list when the project was sent.", olderPage, StringComparison.Ordinal);
        Assert.Contains("No bill of materials", olderPage, StringComparison.Ordinal);
        // The missing estimate leaves only the sentence checked above, with no empty total on the
        // page.
        Assert.DoesNotContain("id=\"estimate-total\"", olderPage, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnEstimateOfAListThisServiceNeverSavedOrInAnotherShapeIsShownAsFarAsItReads()
    {
        var maker = await StartAsync(MakerServiceFixture.Sqlite);
        // Several things are off at once: a version that was never saved, an unknown currency, a
        // net that is text, a line that is only a number, and a line without a name whose quantity
        // is text.
        var odd = "{\"price_list_version\":7,\"currency\":\"XYZ\",\"net\":\"lots\",\"total\":99.5,\"lines\":[3,{\"kind\":\"floor\",\"quantity\":\"x\"}]}";
        // A send is accepted in spite of its odd estimate; the page then has to cope with what was
        // stored.
        Assert.Equal(HttpStatusCode.OK, await maker.PutAsync(SentProject.WithMembers(SentProject.Body("Odd"), ("bill", "{}"), ("estimate", odd))));
        var id = maker.Store.Database.List(null, 1).Projects[0].Id;
        using var client = new InboxClient(maker.Address);
        await client.LogInAsMakerAsync();

        var page = await client.GetTextAsync(InboxRoutes.Project(id));

        // A value that cannot be read becomes a question mark, and the rest of the estimate is
        // still shown.
        Assert.Contains("<dd id=\"estimate-net\">?</dd>", page, StringComparison.Ordinal);
        Assert.Contains($"<strong>99.50{HtmlNbsp}XYZ</strong>", page, StringComparison.Ordinal);
        Assert.Contains("Made with price list version 7, which this service does not keep.", page, StringComparison.Ordinal);
        // The line has no name of its own, so it is shown under the name of its kind.
        Assert.Contains("<tr><td>Floor</td><td class=\"count\">?</td>", page, StringComparison.Ordinal);
        Assert.Contains("No materials.", page, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task AProjectMovedFromSqliteToPostgreSqlByTheImportKeepsItsEstimateAndBill()
    {
        var connection = MakerServiceFixture.NewDatabase(postgres);
        var folder = Directory.CreateTempSubdirectory("norvale-maker").FullName;
        try
        {
            // The block ends the SQLite service before the import reads its folder.
            await using (var sqlite = await MakerServiceFixture.StartAsync(folder: folder))
            {
                Assert.Equal(HttpStatusCode.OK, await sqlite.PutAsync(SentProject.WithMembers(SentProject.Body("Priced"), ("bill", Bill), ("estimate", Estimate))));
            }

            // RunImport returns 0 on success; the two writers only take its output.
            Assert.Equal(0, MakerStorage.RunImport(MakerServiceFixture.Arguments(folder, connection), new StringWriter(), new StringWriter()));
            // Starts on the same folder but with the PostgreSQL connection, so the project found
            // next comes from the imported rows.
            await using var moved = await MakerServiceFixture.StartAsync(connection, folder: folder);
            var project = Assert.Single(moved.Store.Database.List(null, 1).Projects);

            Assert.Equal(new EstimateTotal("EUR", 23450m), project.Estimate);
            foreach (var (file, json) in new[] { (ProjectStore.BillFile, Bill), (ProjectStore.EstimateFile, Estimate) })
            {
                // Read through the database and not from the folder, where the files of the SQLite
                // service might still be.
                using var row = moved.Store.Database.OpenFile(project.Id, ProjectStore.Relative(project.Folder, file));
                Assert.NotNull(row);
                Assert.Equal(json, new StreamReader(row).ReadToEnd());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The currency decides the separators, the place of the symbol and the number of decimals: two
    /// for EUR, none for JPY, three for BHD, so 0.1255 becomes 0.126. Rounding can carry over, as
    /// 99.995 to 100,00 shows. CAD is written with its code and not with a dollar sign, and the
    /// unknown ABC gets two decimals with the code at the end.
    /// </summary>
    public static TheoryData<decimal, string, string> Amounts => new()
    {
        { 23450m, "EUR", $"23{Nbsp}450,00{Nbsp}€" },
        { 99.995m, "EUR", $"100,00{Nbsp}€" },
        { 1234.5m, "USD", "$1,234.50" },
        { 1234567.891m, "CHF", $"CHF{Nbsp}1’234’567.89" },
        { -5m, "SEK", $"-5,00{Nbsp}kr" },
        { 23450.4m, "JPY", "¥23,450" },
        { 0.1255m, "BHD", $"BHD{Nbsp}0.126" },
        { 950m, "CAD", $"CAD{Nbsp}950.00" },
        { 12m, "ABC", $"12.00{Nbsp}ABC" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void AnAmountIsWrittenInItsCurrencysWayRoundedToItsMinorUnit(decimal amount, string code, string expected)
    {
        Assert.Equal(expected, Currency.Format(amount, code));
    }

    [SkippableFact]
    public async Task InABrowserTheMakerSetsPricesOnThePricesPageAndPriceListAnswersThem()
    {
        Skip.If(InboxBrowser.UnavailableReason is not null, InboxBrowser.UnavailableReason);
        var maker = await StartAsync(MakerServiceFixture.Sqlite);
        using var browser = InboxBrowser.Start();
        // Opens the list without a session and lands on the login form; after the login the
        // browser must be back on the list.
        browser.Navigate().GoToUrl(new Uri(maker.Address, InboxRoutes.List).ToString());
        InboxBrowser.LogIn(browser, MakerServiceFixture.MakerLogin, MakerServiceFixture.MakerPassword);
        Assert.Equal(InboxRoutes.List, InboxBrowser.PathAfterNavigation(browser, InboxRoutes.List));
        browser.FindElement(By.Id("prices-link")).Click();
        Assert.Equal(InboxRoutes.Prices, InboxBrowser.PathAfterNavigation(browser, InboxRoutes.Prices));

        // Looks the field up on each call, because a submitted form loads a new page and elements
        // found on the old one are stale. Clearing comes first, since the page returns fields
        // filled in and SendKeys only appends.
        void Type(string field, string text)
        {
            var input = browser.FindElement(By.Id(field));
            input.Clear();
            input.SendKeys(text);
        }

        Type(PriceListForm.CurrencyField, "sek");
        // Out of range on purpose, so the first click on save must fail and show the error beside
        // the field.
        Type(PriceListForm.VatField, "250");
        Type(PriceListForm.BaseField, "40000");
        Type(PriceListForm.AreaField(BillKinds.OuterWalls), "1 200");
        Type(PriceListForm.ItemField("DR-0800"), "3500");
        browser.FindElement(By.Id("save-prices")).Click();
        Assert.Equal("At most 100.", browser.FindElement(By.Id("error-" + PriceListForm.VatField)).Text);
        Assert.Equal("1 200", browser.FindElement(By.Id(PriceListForm.AreaField(BillKinds.OuterWalls))).GetAttribute("value"));

        // Only the VAT is typed again. The other values must survive in the returned form, or the
        // JSON at the end would lack them.
        Type(PriceListForm.VatField, "25");
        browser.FindElement(By.Id("save-prices")).Click();
        Assert.Equal("Saved as version 1.", browser.FindElement(By.Id("saved")).Text);
        Assert.Empty(browser.FindElements(By.ClassName("field-error")));

        // A phone: the form fits the window's width.
        browser.Manage().Window.Size = new System.Drawing.Size(400, 800);
        browser.Navigate().Refresh();
        var script = (IJavaScriptExecutor)browser;
        var viewport = Convert.ToInt64(script.ExecuteScript("return document.documentElement.clientWidth;"), System.Globalization.CultureInfo.InvariantCulture);
        // A page that scrolls wider than the visible width would need sideways scrolling.
        Assert.True(Convert.ToInt64(script.ExecuteScript("return document.documentElement.scrollWidth;"), System.Globalization.CultureInfo.InvariantCulture) <= viewport, "the Prices page is wider than a phone");

        using var http = new HttpClient { BaseAddress = maker.Address };
        // The typed "1 200" arrives as 1200 and "sek" as SEK. A group without prices stays in the
        // list as an empty object.
        Assert.Equal(
            "{\"version\":1,\"updated\":\"2026-06-01T09:00:00Z\",\"currency\":\"SEK\",\"vat_percent\":25,\"base_price\":40000,\"per_square_metre\":{\"outer_walls\":1200},\"per_metre\":{},\"per_item\":{\"DR-0800\":3500}}",
            await http.GetStringAsync(PriceListEndpoints.Address));
    }

    /// <summary>
    /// Starts the service a test works with and keeps it in the field for DisposeAsync. A null
    /// connection string selects SQLite, and the clock is installed as the service's source of
    /// time.
    /// </summary>
    private async Task<MakerServiceFixture> StartAsync(string database)
    {
        var postgreSql = database == MakerServiceFixture.PostgreSql ? MakerServiceFixture.NewDatabase(postgres) : null;
        service = await MakerServiceFixture.StartAsync(postgreSql, configure: clock.Install);
        return service;
    }

    // Every field of the form, as a browser posts it: those not given empty.
    private static (string, string)[] Filled((string Field, string Value)[] given) =>
        PriceListForm.Fields().Select(f => (f, given.LastOrDefault(g => g.Field == f).Value ?? string.Empty)).ToArray();

    /// <summary>Saves a form; returns where the answer sends the browser.</summary>
    private static async Task<string?> SaveAsync(InboxClient client, (string Field, string Value)[] form)
    {
        using var response = await client.PostFormAsync(InboxRoutes.Prices, InboxRoutes.Prices, Filled(form));
        // The body serves as the failure text, so a refused form shows its error messages in the
        // test's output.
        Assert.True(response.StatusCode == HttpStatusCode.Redirect, await response.Content.ReadAsStringAsync());
        return response.Headers.Location?.OriginalString;
    }

    private static async Task<HttpStatusCode> StatusWithTagAsync(HttpClient http, string tag)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, PriceListEndpoints.Address);
        // Parse accepts strong tags such as "1" and weak ones such as W/"2", quotes included.
        request.Headers.IfNoneMatch.Add(EntityTagHeaderValue.Parse(tag));
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }
}
