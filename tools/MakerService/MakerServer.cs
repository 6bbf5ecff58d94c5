using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Norvale.MakerService.Inbox;
using Norvale.MakerService.Prices;
using Norvale.MakerService.Security;

namespace Norvale.MakerService;

/// <summary>
/// The maker's side of the program's service protocol, for running the program against this
/// machine: "/login.php" checks a configured user, "/api.php" stores what the program sends.
/// It listens on loopback addresses only: it speaks plain http and keeps customers' data.
/// The maker reads what arrived on the inbox pages under "/inbox".
/// </summary>
public static class MakerServer
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The folder beside the executable that holds the service's appsettings.json.</summary>
    public const string SettingsFolder = "MakerService";
    public const string RefusedLogin = "0";
    public const string SendProjectAction = "send_project";
    public const string PartnerAction = "send_become_partner";
    public const string UsageEventPrefix = "stat_project_";

    /// <summary>Keeps the customers' accounts apart from the inbox's in the login lockouts.</summary>
    public const string CustomerLoginName = "customer";

    /// <summary>The largest upload taken; a send with a few photos of a few megabytes fits.</summary>
    public const long MaxBodyBytes = 50L * 1024 * 1024;

    public const string TooLarge = "the upload is larger than 50 MB";

    /// <summary>Bodies as the program writes them: a key given twice is refused, not silently resolved one way.</summary>
    private static readonly JsonDocumentOptions ReceivedJson = new() { AllowDuplicateProperties = false };

    /// <summary>The host names requests may name when AllowedHosts is not set: a page of another name that resolves here (DNS rebinding) is refused.</summary>
    public const string LoopbackHosts = "localhost;127.0.0.1;[::1]";

    /// <summary>Where earlier versions kept the cookie keys, unencrypted.</summary>
    private const string OldKeysFolder = "keys";

    /// <summary>Builds the service from its command line; <paramref name="configure"/> may add services (a clock, a logger) before it is built.</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = Path.Combine(AppContext.BaseDirectory, SettingsFolder) });
        if (builder.Configuration["AllowedHosts"] is null)
        {
            builder.Configuration["AllowedHosts"] = LoopbackHosts;
        }

        var options = builder.Configuration.GetSection(MakerOptions.Section).Get<MakerOptions>() ?? new MakerOptions();
        var urls = builder.Configuration[WebHostDefaults.ServerUrlsKey];
        if (string.IsNullOrWhiteSpace(urls))
        {
            urls = DefaultUrl;
        }

        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsLoopback(url))
            {
                throw new InvalidOperationException($"MakerService listens on this machine only; '{url}' is not a loopback address (use http://127.0.0.1:PORT).");
            }
        }

        if (options.LoginSalt.Length == 0)
        {
            throw new InvalidOperationException("MakerService needs Maker:LoginSalt, the salt the program is configured with.");
        }

        var key = MasterKey.Parse(options.MasterKey);
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MaxBodyBytes);
        var root = Path.GetFullPath(options.DataFolder);
        var openToOthers = PrivateFiles.CreateFolder(root);
        if (options.PostgreSql.Length == 0)
        {
            PrivateFiles.CreateFile(Path.Combine(root, InboxDatabase.SqliteFile));
        }

        var database = MakerStorage.OpenDatabase(options, root);
        CustomerAccounts accounts;
        try
        {
            accounts = new CustomerAccounts(database, key);
            ImportUsers(options, accounts);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or ArgumentException)
        {
            database.Dispose();
            throw new InvalidOperationException($"MakerService cannot open its database: {ex.Message}", ex);
        }

        builder.Services.AddSingleton(services => new ProjectStore(root, database, services.GetRequiredService<ILogger<ProjectStore>>()));
        builder.Services.AddSingleton(_ => new UploadGate(options.Uploads));
        builder.Services.AddSingleton(accounts);
        builder.Services.TryAddSingleton(TimeProvider.System);
        configure?.Invoke(builder);
        builder.Services.AddKeyRing(database, key);
        builder.Services.AddLoginThrottling(database);
        builder.Services.AddInbox(database);
        var app = builder.Build();
        var store = OpenStore(app, database);
        var uploads = app.Services.GetRequiredService<UploadGate>();
        app.Lifetime.ApplicationStopped.Register(database.Dispose);
        KeyRing.Load(app.Services, database);
        var log = app.Logger;
        log.LogInformation("MakerService stores received projects in {Folder} and {Database}; {Count} customer account(s).", store.Root, database.Description, accounts.Count);
        if (options.Users.Count > 0)
        {
            log.LogWarning("{Count} customer account(s) of Maker:Users were stored in the database with their passwords encrypted; remove them from the configuration, where they lie in the clear.", options.Users.Count);
        }

        if (openToOthers)
        {
            log.LogWarning("The data folder {Folder} can be read by other users; chmod 700 it.", root);
        }

        if (Directory.Exists(Path.Combine(root, OldKeysFolder)))
        {
            log.LogWarning("{Folder} holds cookie keys of an earlier version in the clear; they are no longer used (the keys are in the database now), delete the folder.", Path.Combine(root, OldKeysFolder));
        }

        if (options.TrustForwardedFor)
        {
            // Only from the loopback addresses the proxy can come from (the defaults); the service listens on nothing else.
            app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor });
        }

        app.UseLoginThrottling();
        app.MapInbox(store, options.Inbox);
        app.MapPriceList(database);

        app.MapGet("/login.php", (HttpContext context, string? login, string? password) =>
        {
            var answer = Login(accounts, options.LoginSalt, login, password);
            LoginThrottling.Record(context, answer != RefusedLogin);
            return Results.Text(answer);
        }).RequireLoginThrottling(new ThrottledLogin(
            CustomerLoginName,
            context => context.Request.Query["login"].ToString(),
            readsForm: false,
            (context, seconds) => context.Response.WriteAsync(LoginThrottling.RefusalText(seconds), context.RequestAborted)));
        app.MapPut("/api.php", async (HttpRequest request) =>
        {
            if (request.ContentLength > MaxBodyBytes)
            {
                return Results.Text(TooLarge, statusCode: StatusCodes.Status413PayloadTooLarge);
            }

            // A few bodies at a time, each read once into one pooled buffer; the rest wait their turn.
            using var turn = await uploads.EnterAsync(request.HttpContext.RequestAborted);
            if (!turn.IsAcquired)
            {
                log.LogWarning("MakerService turned an upload away: {Count} are being received or waiting.", options.Uploads.Concurrent + options.Uploads.Queue);
                return UploadGate.Refusal(request.HttpContext.Response);
            }

            PooledBody body;
            try
            {
                body = await UploadGate.ReadBodyAsync(request, MaxBodyBytes, request.HttpContext.RequestAborted);
            }
            catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                // A chunked upload says its size only by going on.
                return Results.Text(TooLarge, statusCode: StatusCodes.Status413PayloadTooLarge);
            }

            using var received = body;
            var outcome = Receive(store, received.Memory);
            if (outcome.Error is not null)
            {
                log.LogWarning("MakerService refused a request: {Reason}", outcome.Error);
                return Results.Text(outcome.Error, statusCode: StatusCodes.Status400BadRequest);
            }

            log.LogInformation("MakerService received {What}.", outcome.Stored);
            return Results.Text("OK");
        });
        return app;
    }

    /// <summary>A JSON login answer for an account whose hash matches, else "0".</summary>
    public static string Login(CustomerAccounts accounts, string salt, string? login, string? hash)
    {
        if (string.IsNullOrEmpty(login) || string.IsNullOrEmpty(hash))
        {
            return RefusedLogin;
        }

        var id = accounts.Verify(login, hash, salt);
        return id is null
            ? RefusedLogin
            : JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["id"] = id,
                ["userId"] = id,
                ["userName"] = login,
                // The account's password never leaves the service.
                ["userPassword"] = string.Empty,
            });
    }

    /// <summary>Stores the accounts of Maker:Users (added or replaced), so they need not stay in the configuration.</summary>
    private static void ImportUsers(MakerOptions options, CustomerAccounts accounts)
    {
        for (var i = 0; i < options.Users.Count; i++)
        {
            var user = options.Users[i];
            if (user.Login.Length == 0 || user.Password.Length == 0)
            {
                throw new InvalidOperationException($"Maker:Users:{i} needs a Login and a Password.");
            }

            accounts.Put(user.Login, user.Id, user.Password);
        }
    }

    /// <summary>Stores one request body by its action; an unreadable or unknown body stores nothing.</summary>
    public static ReceiveOutcome Receive(ProjectStore store, ReadOnlyMemory<byte> body)
    {
        if (!System.Text.Unicode.Utf8.IsValid(body.Span))
        {
            return ReceiveOutcome.Refused("the body is not valid UTF-8");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, ReceivedJson);
        }
        catch (JsonException ex)
        {
            return ReceiveOutcome.Refused($"the body is not JSON ({ex.Message})");
        }

        using (document)
        {
            var root = document.RootElement;
            try
            {
                var action = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("action", out var a) && a.ValueKind == JsonValueKind.String
                    ? a.GetString()!
                    : null;
                return action switch
                {
                    null => ReceiveOutcome.Refused("the body has no action"),
                    SendProjectAction => ReceiveOutcome.Done("project " + store.SaveProject(root, body)),
                    PartnerAction => ReceiveOutcome.Done("partner request " + store.SavePartnerRequest(body.Span)),
                    _ when action.StartsWith(UsageEventPrefix, StringComparison.Ordinal) && body.Length > ProjectStore.MaxUsageEventBytes =>
                        ReceiveOutcome.Refused($"a usage event is at most {ProjectStore.MaxUsageEventBytes / 1024} KB"),
                    _ when action.StartsWith(UsageEventPrefix, StringComparison.Ordinal) => ReceiveOutcome.Done("usage event " + store.AppendUsageEvent(root)),
                    _ => ReceiveOutcome.Refused($"the action '{action}' is not known"),
                };
            }
            catch (InvalidDataException ex)
            {
                return ReceiveOutcome.Refused(ex.Message);
            }
            catch (InvalidOperationException ex)
            {
                // A text escaped into something no string can hold (a lone "\ud800").
                return ReceiveOutcome.Refused($"the body holds a text that is not valid Unicode ({ex.Message})");
            }
        }
    }

    private static ProjectStore OpenStore(WebApplication app, InboxDatabase database)
    {
        try
        {
            // Resolved here, not at the first request: a data folder of another database stops the start.
            return app.Services.GetRequiredService<ProjectStore>();
        }
        catch (InvalidOperationException)
        {
            database.Dispose();
            throw;
        }
    }

    private static bool IsLoopback(string url)
    {
        // Kestrel's wildcards ("*", "+") and 0.0.0.0 would listen on every network.
        if (!Uri.TryCreate(url.Replace("://*", "://wildcard", StringComparison.Ordinal).Replace("://+", "://wildcard", StringComparison.Ordinal), UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.IsLoopback && uri.Host != "wildcard";
    }
}
