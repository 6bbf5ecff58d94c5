using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Norvale.MakerService.Inbox;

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

    /// <summary>The largest upload taken; a send with a few photos of a few megabytes fits.</summary>
    public const long MaxBodyBytes = 50L * 1024 * 1024;

    public const string TooLarge = "the upload is larger than 50 MB";

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = Path.Combine(AppContext.BaseDirectory, SettingsFolder) });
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

        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MaxBodyBytes);
        var root = Path.GetFullPath(options.DataFolder);
        Directory.CreateDirectory(root);
        InboxDatabase database;
        try
        {
            database = options.PostgreSql.Length > 0 ? InboxDatabase.PostgreSql(options.PostgreSql) : InboxDatabase.Sqlite(Path.Combine(root, InboxDatabase.SqliteFile));
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or ArgumentException)
        {
            // A refused password or a bad connection string; the message names neither secret.
            throw new InvalidOperationException($"MakerService cannot open its database: {ex.Message}", ex);
        }

        var store = new ProjectStore(root, database);
        builder.Services.AddSingleton(store);
        builder.Services.AddInbox(Path.Combine(root, "keys"));
        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(database.Dispose);
        var log = app.Logger;
        log.LogInformation("MakerService stores received projects in {Folder} and {Database}; {Count} user(s) configured.", store.Root, database.Description, options.Users.Count);
        app.MapInbox(store, options.Inbox);

        app.MapGet("/login.php", (string? login, string? password) => Results.Text(Login(options, login, password)));
        app.MapPut("/api.php", async (HttpRequest request) =>
        {
            if (request.ContentLength > MaxBodyBytes)
            {
                return Results.Text(TooLarge, statusCode: StatusCodes.Status413PayloadTooLarge);
            }

            byte[] body;
            using (var memory = new MemoryStream())
            {
                try
                {
                    await request.Body.CopyToAsync(memory, request.HttpContext.RequestAborted);
                }
                catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    // A chunked upload says its size only by going on.
                    return Results.Text(TooLarge, statusCode: StatusCodes.Status413PayloadTooLarge);
                }

                body = memory.ToArray();
            }

            var outcome = Receive(store, body);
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

    /// <summary>A JSON login answer for a configured user whose hash matches, else "0".</summary>
    public static string Login(MakerOptions options, string? login, string? hash)
    {
        if (string.IsNullOrEmpty(login) || string.IsNullOrEmpty(hash))
        {
            return RefusedLogin;
        }

        foreach (var user in options.Users)
        {
            if (!string.Equals(user.Login, login, StringComparison.Ordinal))
            {
                continue;
            }

            var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(user.Login + user.Password + options.LoginSalt)));
            if (CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(hash.ToLowerInvariant())))
            {
                var id = user.Id.Length > 0 ? user.Id : user.Login;
                return JsonSerializer.Serialize(new Dictionary<string, string>
                {
                    ["id"] = id,
                    ["userId"] = id,
                    ["userName"] = user.Login,
                    // The account's password never leaves the service.
                    ["userPassword"] = string.Empty,
                });
            }
        }

        return RefusedLogin;
    }

    /// <summary>Stores one request body by its action; an unreadable or unknown body stores nothing.</summary>
    public static ReceiveOutcome Receive(ProjectStore store, byte[] body)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body);
        }
        catch (JsonException ex)
        {
            return ReceiveOutcome.Refused($"the body is not JSON ({ex.Message})");
        }

        using (document)
        {
            var root = document.RootElement;
            var action = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("action", out var a) && a.ValueKind == JsonValueKind.String
                ? a.GetString()!
                : null;
            try
            {
                return action switch
                {
                    null => ReceiveOutcome.Refused("the body has no action"),
                    SendProjectAction => ReceiveOutcome.Done("project " + store.SaveProject(root, body)),
                    PartnerAction => ReceiveOutcome.Done("partner request " + store.SavePartnerRequest(body)),
                    _ when action.StartsWith(UsageEventPrefix, StringComparison.Ordinal) => ReceiveOutcome.Done("usage event " + store.AppendUsageEvent(root)),
                    _ => ReceiveOutcome.Refused($"the action '{action}' is not known"),
                };
            }
            catch (InvalidDataException ex)
            {
                return ReceiveOutcome.Refused(ex.Message);
            }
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
