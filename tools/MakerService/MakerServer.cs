using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;

namespace Norvale.MakerService;

/// <summary>
/// The maker's side of the program's service protocol, for running the program against this
/// machine: "/login.php" checks a configured user, "/api.php" stores what the program sends.
/// It listens on loopback addresses only: it speaks plain http and keeps customers' data.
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

    // Five photos of a few megabytes each, as Base64, fit with room to spare.
    private const long MaxBodyBytes = 64L * 1024 * 1024;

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
        var app = builder.Build();
        var store = new ProjectStore(Path.GetFullPath(options.DataFolder));
        var log = app.Logger;
        log.LogInformation("MakerService stores received projects in {Folder}; {Count} user(s) configured.", store.Root, options.Users.Count);

        app.MapGet("/login.php", (string? login, string? password) => Results.Text(Login(options, login, password)));
        app.MapPut("/api.php", async (HttpRequest request) =>
        {
            byte[] body;
            using (var memory = new MemoryStream())
            {
                await request.Body.CopyToAsync(memory, request.HttpContext.RequestAborted);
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
