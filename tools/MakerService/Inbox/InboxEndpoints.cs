/*
 * Serves the maker's inbox over HTTP: login and logout, the searchable project list, a project's
 * page and its stored files. AddInbox registers the session, cookie and antiforgery services and
 * has to run before the application is built; MapInbox then adds the middleware and routes. The
 * login page and stylesheet are open to anyone, while the routes of the group need a signed-in
 * user. Handlers look the project up in the database, then answer through Page, which sets the
 * security headers, or through StoredFile, which streams a file. Forms carry an antiforgery token
 * that the login and logout handlers check before acting.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Norvale.MakerService.Prices;
using Norvale.MakerService.Security;

namespace Norvale.MakerService.Inbox;

/// <summary>
/// The maker's inbox pages: a login of their own (the configured PBKDF2 hash), a session cookie,
/// and a CSRF token on every form. The program's uploads go to "/api.php" and never come here.
/// </summary>
public static class InboxEndpoints
{
    public const string SessionCookie = "norvale_inbox";
    public const string CsrfCookie = "norvale_inbox_csrf";
    /// <summary>
    /// Used both as the field name the antiforgery service reads and as the one handed to the
    /// pages' forms; the two must be the same or every post is refused.
    /// </summary>
    public const string CsrfField = "csrf";
    /// <summary>
    /// One text for an unknown login and a wrong password, so the answer does not tell which of
    /// them was wrong.
    /// </summary>
    public const string WrongLogin = "Wrong login or password.";
    public const string ThrottledLoginName = "inbox";

    private const string HtmlType = "text/html; charset=utf-8";

    /// <summary>The pages' cookie session, kept server-side in <paramref name="database"/> (<see cref="SessionStore"/>).</summary>
    public static void AddInbox(this IServiceCollection services, InboxDatabase database)
    {
        services.AddSingleton(provider => new SessionStore(database, provider.GetRequiredService<TimeProvider>()));
        // Set apart from AddCookie below because the store and the clock come from the service
        // provider, which that callback is not given.
        services.AddOptions<CookieAuthenticationOptions>(CookieAuthenticationDefaults.AuthenticationScheme).Configure<SessionStore, TimeProvider>((cookie, sessions, clock) =>
        {
            cookie.SessionStore = sessions;
            cookie.TimeProvider = clock;
        });
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(cookie =>
        {
            cookie.Cookie.Name = SessionCookie;
            cookie.Cookie.HttpOnly = true;
            // Strict keeps the cookie off requests that start on another site, so even a signed-in
            // maker who follows a link from elsewhere arrives without a session.
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.Always;
            cookie.Cookie.Path = InboxRoutes.List;
            cookie.LoginPath = InboxRoutes.Login;
            // The ticket lives as long as the session may; the store ends an idle one sooner.
            cookie.ExpireTimeSpan = SessionStore.Lifetime;
            // The ticket's end is fixed at login; requests do not push it back.
            cookie.SlidingExpiration = false;
            cookie.ReturnUrlParameter = "return";
        });
        services.AddAuthorization();
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = CsrfCookie;
            antiforgery.Cookie.HttpOnly = true;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            // The token's cookie is worthless without the form's half; Always would refuse plain http on loopback outright.
            antiforgery.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            // The browser sends this cookie only below the list's path, so a page with a checked
            // form, the login included, has to lie under it.
            antiforgery.Cookie.Path = InboxRoutes.List;
            antiforgery.FormFieldName = CsrfField;
        });
    }

    /// <summary>
    /// Authentication comes before authorization because the latter judges the user the former has
    /// read from the cookie. Without a configured login the routes are still mapped, but the login
    /// handler accepts nobody.
    /// </summary>
    public static void MapInbox(this WebApplication app, ProjectStore store, InboxLogin login)
    {
        app.UseAuthentication();
        app.UseAuthorization();
        var log = app.Logger;
        // Read once and kept in memory; a missing resource stops the start instead of failing a
        // later request.
        var stylesheet = ReadStylesheet();
        if (!login.IsConfigured)
        {
            log.LogWarning("The inbox has no login configured (Maker:Inbox:Login, Maker:Inbox:PasswordHash); its pages refuse everyone.");
        }

        app.MapGet("/", () => Results.Redirect(InboxRoutes.List));
        // Mapped outside the protected group because the login page needs it before there is a
        // session.
        app.MapGet(InboxRoutes.Stylesheet, () => Results.Text(stylesheet, "text/css; charset=utf-8"));
        app.MapGet(InboxRoutes.Login, (HttpContext context, IAntiforgery antiforgery) => Page(context, LoginPage(context, antiforgery, null, login.IsConfigured)));
        // Checks the token, then the login, reports the outcome to the throttling and only then
        // signs in. The throttling reads the name from the form itself, and gets an empty one when
        // the body is not a form, since Request.Form would throw there.
        app.MapPost(InboxRoutes.Login, async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await antiforgery.IsRequestValidAsync(context))
            {
                return Results.Text("The form has expired or did not come from this page; open the login page again.", statusCode: StatusCodes.Status400BadRequest);
            }

            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            var name = form["login"].ToString();
            var password = form["password"].ToString();
            // The single & is deliberate: it verifies the password even when the name is wrong, so
            // the time taken does not show whether the name exists. It binds tighter than &&, so
            // nothing is compared when no login is configured. The name is case-sensitive.
            var matches = login.IsConfigured && string.Equals(name, login.Login, StringComparison.Ordinal) & PasswordHash.Verify(password, login.PasswordHash);
            // Logs the address, not what was typed: a password typed into the login field would end up in the log.
            LoginThrottling.Record(context, matches);
            if (!matches)
            {
                return Page(context, LoginPage(context, antiforgery, WrongLogin, login.IsConfigured), StatusCodes.Status401Unauthorized);
            }

            // The scheme's name is needed as the authentication type: an identity without one does
            // not count as authenticated.
            var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, name)], CookieAuthenticationDefaults.AuthenticationScheme);
            await context.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity));
            // The name may be logged here because it has just matched the configured login.
            log.LogInformation("Inbox login of {Login}.", name);
            // The target is fixed: the list opens whatever page was asked for before the login.
            return Results.Redirect(InboxRoutes.List);
        }).RequireLoginThrottling(new ThrottledLogin(
            ThrottledLoginName,
            context => context.Request.HasFormContentType ? context.Request.Form["login"].ToString() : string.Empty,
            readsForm: true,
            (context, seconds) => Page(context, LoginPage(context, context.RequestServices.GetRequiredService<IAntiforgery>(), LoginThrottling.RefusalText(seconds), login.IsConfigured), StatusCodes.Status429TooManyRequests).ExecuteAsync(context)));

        // Routes mapped on this group inherit the authorization; a visitor without a session is
        // sent to the login page. A route added to app instead would be public.
        var pages = app.MapGroup(InboxRoutes.List).RequireAuthorization();
        // A POST with a token, so that a link or a form on another site cannot end the session.
        pages.MapPost("/logout", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (!await antiforgery.IsRequestValidAsync(context))
            {
                return Results.StatusCode(StatusCodes.Status400BadRequest);
            }

            await context.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
            return Results.Redirect(InboxRoutes.Login);
        });
        // Both query values are optional: without q every project is listed, without page the
        // first page, and List corrects a page out of range.
        pages.MapGet("/", (HttpContext context, IAntiforgery antiforgery, string? q, int? page) =>
        {
            // This may set the antiforgery cookie, so it has to run before the response starts.
            // The request token goes into the page's form as the cookie's counterpart.
            var tokens = antiforgery.GetAndStoreTokens(context);
            return Page(context, InboxHtml.List(store.Database.List(q, page ?? 1), q, CsrfField, tokens.RequestToken!));
        });
        pages.MapGet("/projects/{id:long}", (HttpContext context, IAntiforgery antiforgery, long id) =>
        {
            var detail = store.Database.Find(id);
            if (detail is null)
            {
                return Page(context, InboxHtml.NotFound(), StatusCodes.Status404NotFound);
            }

            var csv = ProjectSummaryCsv.Parse(store.ReadText(id, detail.Project.CsvPath));
            var tokens = antiforgery.GetAndStoreTokens(context);
            return Page(context, InboxHtml.Project(detail, csv, ProjectPrices.Read(store, detail.Project), CsrfField, tokens.RequestToken!, HasModel(store, id, detail)));
        });
        // Mapped on the group, so the price pages need the login too.
        pages.MapPrices(store.Database, log);
        pages.MapGet("/projects/{id:long}/screenshot.png", (long id) => StoredFile(store, id, store.Database.Find(id)?.Project.ScreenshotPath, null));
        // Photo numbers in the address count from 1: of three photos, number 2 is photos[1], while
        // 0 and 4 give a null path, as an unknown project does.
        pages.MapGet("/projects/{id:long}/photos/{number:int}", (long id, int number) =>
        {
            var photos = store.Database.Find(id)?.PhotoPaths;
            return StoredFile(store, id, photos is not null && number >= 1 && number <= photos.Count ? photos[number - 1] : null, null);
        });
        // The download name makes the browser save the file instead of showing it; the summary and
        // the model below do the same.
        pages.MapGet("/projects/{id:long}/project.json", (long id) => StoredFile(store, id, store.Database.Find(id)?.Project.JsonPath, $"project-{id}.json"));
        pages.MapGet("/projects/{id:long}/summary.csv", (long id) => StoredFile(store, id, store.Database.Find(id)?.Project.CsvPath, $"summary-{id}.csv"));
        // The model has no column of its own; its path is worked out from the project's folder.
        pages.MapGet("/projects/{id:long}/" + ProjectStore.ModelFile, (long id) => StoredFile(store, id, store.Database.Find(id) is { } d ? ProjectStore.ModelPath(d.Project.Folder) : null, $"model-{id}.glb"));
    }

    /// <summary>
    /// Opens the model only to learn whether it is there. The stream is disposed at once, because
    /// one from InboxDatabase.OpenFile holds a connection until then.
    /// </summary>
    private static bool HasModel(ProjectStore store, long id, ReceivedProjectDetail detail)
    {
        using var model = store.OpenFile(id, ProjectStore.ModelPath(detail.Project.Folder));
        return model is not null;
    }

    /// <summary>
    /// Storing the tokens may set a cookie, so the page has to be built before the response starts.
    /// </summary>
    private static string LoginPage(HttpContext context, IAntiforgery antiforgery, string? error, bool configured) =>
        InboxHtml.Login(CsrfField, antiforgery.GetAndStoreTokens(context).RequestToken!, error, configured);

    /// <summary>
    /// The headers are set here and the body is sent when the result runs. The policy allows
    /// images, styles and form targets from this site only and no scripts; inline styles are
    /// blocked too, so a page that needs either has to change it. With no-store, browsers keep no
    /// copy of customers' data.
    /// </summary>
    internal static IResult Page(HttpContext context, string html, int status = StatusCodes.Status200OK)
    {
        var headers = context.Response.Headers;
        headers.CacheControl = "no-store";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers.ContentSecurityPolicy = "default-src 'none'; img-src 'self'; style-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        return Results.Text(html, HtmlType, statusCode: status);
    }

    /// <summary>
    /// Answers 404 when the store gives no stream. A null path has to end there as well, since the
    /// code after the check uses the path as non-null.
    /// </summary>
    private static IResult StoredFile(ProjectStore store, long id, string? relative, string? downloadName)
    {
        // From the database when it keeps the files, so any instance serves any project.
        var stream = store.OpenFile(id, relative);
        if (stream is null)
        {
            return Results.NotFound();
        }

        var path = relative!;
        // The extension is compared case-sensitively: ".jpg" is shown as an image, while ".JPG"
        // falls to the last case and is offered as a download under its own file name.
        var type = Path.GetExtension(path) switch
        {
            ".png" => "image/png",
            ".jpg" => "image/jpeg",
            ".json" => "application/json",
            ".csv" => "text/csv; charset=utf-8",
            Base64File.GlbExtension => "model/gltf-binary",
            _ => "application/octet-stream",
        };
        // What is not a known image is offered as a download, never shown inline.
        downloadName ??= type == "application/octet-stream" ? Path.GetFileName(path) : null;
        // The result disposes the stream after sending it; a using here would close it before the
        // first byte is read.
        return Results.Stream(stream, type, downloadName);
    }

    private static string ReadStylesheet()
    {
        // The name has to equal the resource's logical name in the assembly, or the lookup gives
        // null and this throws.
        using var stream = typeof(InboxEndpoints).Assembly.GetManifestResourceStream("inbox.css") ?? throw new InvalidOperationException("inbox.css is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
