using System.Text.Json;

namespace Norvale.Networking;

/// <summary>
/// Where the maker's service is and the salt its logins are hashed with. Read from appsettings.json
/// beside the executable, then NORVALE_SERVICE_HOST / NORVALE_LOGIN_SALT, then the command line
/// (--service-host, --login-salt); a later source wins. Nothing of this is built into the program.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "appsettings.json";
    public const string HostVariable = "NORVALE_SERVICE_HOST";
    public const string SaltVariable = "NORVALE_LOGIN_SALT";
    public const string HostOption = "--service-host";
    public const string SaltOption = "--login-salt";
    public const string HostKey = "ServiceHost";
    public const string SaltKey = "LoginSalt";

    /// <summary>How long a request may go without progress (no byte of it sent, no answer) before it counts as failed.</summary>
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(30);

    public ServiceSettings(string? host, string? loginSalt, TimeSpan? requestTimeout = null)
    {
        HostText = host?.Trim() ?? string.Empty;
        LoginSalt = loginSalt ?? string.Empty;
        RequestTimeout = requestTimeout ?? DefaultRequestTimeout;
        Host = ParseHost(HostText, out var problem);
        HostProblem = problem;
    }

    /// <summary>The service's root (scheme and authority); null when none is usable, see <see cref="HostProblem"/>.</summary>
    public Uri? Host { get; }

    /// <summary>Why <see cref="Host"/> is null; null when it is set.</summary>
    public string? HostProblem { get; }

    public string HostText { get; }

    /// <summary>Appended to login and password before hashing; never logged.</summary>
    public string LoginSalt { get; }

    public TimeSpan RequestTimeout { get; }

    /// <summary>The settings of this process: the file beside the executable, the environment, the command line.</summary>
    public static ServiceSettings ForProcess() =>
        Resolve(Environment.GetCommandLineArgs().Skip(1).ToArray(), Environment.GetEnvironmentVariable, AppContext.BaseDirectory);

    public static ServiceSettings Resolve(IReadOnlyList<string> args, Func<string, string?> environment, string? executableFolder)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        string? host = null;
        string? salt = null;
        if (!string.IsNullOrEmpty(executableFolder))
        {
            ReadFile(Path.Combine(executableFolder, FileName), ref host, ref salt);
        }

        host = NonEmpty(environment(HostVariable)) ?? host;
        salt = NonEmpty(environment(SaltVariable)) ?? salt;
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == HostOption)
            {
                host = NonEmpty(args[i + 1]) ?? host;
            }
            else if (args[i] == SaltOption)
            {
                salt = NonEmpty(args[i + 1]) ?? salt;
            }
        }

        return new ServiceSettings(host, salt);
    }

    /// <summary>
    /// The service root for a configured host: "maker.example" means https://maker.example. Plain
    /// http is accepted only for this machine (the local service, tests): anything else would send
    /// the customer's data and login hash readable on the way.
    /// </summary>
    public static Uri? ParseHost(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "no service host is configured";
            return null;
        }

        var candidate = text.Contains("://", StringComparison.Ordinal) ? text : "https://" + text;
        if (!Uri.TryCreate(candidate, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            problem = "the service host is not a web address";
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            problem = "the service host must use https (plain http only for this machine)";
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
        {
            problem = "the service host must be an https address";
            return null;
        }

        if (uri.UserInfo.Length > 0)
        {
            problem = "the service host must not carry a user name or password";
            return null;
        }

        return new Uri(uri.GetLeftPart(UriPartial.Authority) + "/");
    }

    private static void ReadFile(string path, ref string? host, ref string? salt)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            host = TextOf(document.RootElement, HostKey) ?? host;
            salt = TextOf(document.RootElement, SaltKey) ?? salt;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Norvale.Engine.Debug.LogWarning($"ServiceSettings::{path} cannot be read ({ex.GetType().Name}); the environment and the command line still apply.");
        }
    }

    private static string? TextOf(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? NonEmpty(value.GetString()) : null;

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
