using System.Collections;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Ostwyn.Routines;

namespace Norvale.Networking;

/// <summary>
/// The requests to the maker's service. Every operation returns at once; the request runs on the
/// thread pool and a routine of the scheduler hands its outcome to the callbacks on the main
/// thread, so callers never see another thread and the request survives scene loads.
/// </summary>
public static class NetworkHelper
{
    /// <summary>The failure reason of a login the service refused.</summary>
    public const string InvalidCredentials = "Invalid credentials";

    /// <summary>The failure reason of a login that got no usable answer; the form shows it as it is.</summary>
    public const string ServiceUnreachable = "The service could not be reached. Please try again.";

    public const string LoginSucceeded = "Success";

    /// <summary>The failure reason while the service refuses logins after too many failed ones; {0} is how long, as <see cref="WaitText"/> says it.</summary>
    public const string TooManyLoginsFormat = "Too many failed logins. Please try again in {0}.";

    /// <summary>The same when the service did not say how long.</summary>
    public const string TooManyLoginsLater = "Too many failed logins. Please try again later.";

    public const string LoginPath = "login.php";
    public const string ApiPath = "api.php";
    public const string OfflineMessage = "Error. Check internet connection!";
    public const string ErrorMessage = "Error";
    public const string UploadedFormat = "Done! uploaded {0} bytes";
    public const string SessionUserPrefix = "NetworkHelper::Session user is ";

    private const string RefusedAnswer = "0";

    // The body goes to the service as JSON and is never put into a page, so the relaxed encoder's
    // plain "+" and non-ASCII letters are safe and keep the Base64 photos from growing.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // One client for the process: it pools connections; each request carries its own time-out.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static ServiceSettings? settings;

    /// <summary>The service settings in use; read from the process's configuration on first use.</summary>
    public static ServiceSettings Settings => settings ??= ServiceSettings.ForProcess();

    public static void Configure(ServiceSettings serviceSettings) => settings = serviceSettings ?? throw new ArgumentNullException(nameof(serviceSettings));

    /// <summary>The lowercase hexadecimal MD5 of <paramref name="input"/> as ASCII (other letters count as "?").</summary>
    public static string CalculateMD5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(input)));
    }

    /// <summary>
    /// Logs in: <paramref name="success"/> gets "Success" and the session user is set; the service's
    /// refusal gives <paramref name="failure"/> <see cref="InvalidCredentials"/>, and a login that
    /// got no usable answer (no network, refused, an error status, a time-out, an answer that is
    /// no login) gives it <see cref="ServiceUnreachable"/>, so the form can always say something.
    /// </summary>
    public static void Login(string login, string password, Action<string> success, Action<string> failure)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(failure);
        var config = Settings;
        Task<LoginOutcome> request;
        if (config.Host is null)
        {
            request = Task.FromResult(LoginOutcome.Failed("NetworkHelper::Login not sent: " + config.HostProblem + "."));
        }
        else if (!NetworkReachability.IsReachable(config.Host))
        {
            request = Task.FromResult(LoginOutcome.Failed(OfflineMessage));
        }
        else
        {
            var hash = CalculateMD5Hash((login ?? string.Empty) + (password ?? string.Empty) + config.LoginSalt);
            var uri = new Uri(config.Host, $"{LoginPath}?login={Uri.EscapeDataString(login ?? string.Empty)}&password={hash}");
            request = GetLoginAnswer(uri, config.RequestTimeout);
        }

        Routiner.StartRoutine(CompleteLogin(request, success, failure));
    }

    /// <summary>Sends the project with its screenshot, comments, photos and summary.</summary>
    public static void SendProject(CurrentCabin cabin, string screenShotBase64, Action? invalid, Action? success)
    {
        ArgumentNullException.ThrowIfNull(cabin);

        // Everything taken from the model is read here, on the main thread; the photo files are
        // read and encoded with the request, off it, so a large send does not stall the frame.
        var request = new SendRequest
        {
            appUserID = User.SessionUserId ?? string.Empty,
            user = new User
            {
                project_name = cabin.ProjectName ?? string.Empty,
                email = cabin.HolderEmail ?? string.Empty,
                phone = cabin.HolderPhone ?? string.Empty,
            },
            screenshot = screenShotBase64 ?? string.Empty,
            comments = CommentsOf(cabin),
            xml = CsvStringBuilder.AsCSVString(cabin),
        };
        var photoPaths = PhotoFiles.SendablePaths(cabin.PhotoAddreses);
        Post(() => RenderSendRequest(request, photoPaths), invalid, success);
    }

    /// <summary>Records a usage event; nobody waits for its outcome.</summary>
    public static void SendTracking(TrackingType trackingType)
    {
        if (!Enum.IsDefined(trackingType))
        {
            Debug.LogWarning($"NetworkHelper::Usage event {(int)trackingType} does not exist; nothing is sent.");
            return;
        }

        var request = new TrackingRequest
        {
            action = string.Format(TrackingRequest.ActionFormat, trackingType.ToString()),
            id = User.SessionUserId ?? string.Empty,
        };
        Post(() => new RenderedBody(JsonSerializer.SerializeToUtf8Bytes(request, JsonOptions), null), null, null);
    }

    public static void SendBusinessRequest(string req_action, string req_company, string req_email, string req_phone, Action? invalid, Action? success)
    {
        var request = new SendBusinessRequestStruct
        {
            action = req_action ?? string.Empty,
            company = req_company ?? string.Empty,
            email = req_email ?? string.Empty,
            phone = req_phone ?? string.Empty,
        };
        Post(() => new RenderedBody(JsonSerializer.SerializeToUtf8Bytes(request, JsonOptions), null), invalid, success);
    }

    internal static void ResetStatics()
    {
        settings = null;
        NetworkReachability.ResetStatics();
    }

    /// <summary>The JSON text of a request record as it is sent.</summary>
    internal static string RenderJson<T>(T request) => JsonSerializer.Serialize(request, JsonOptions);

    private static JSONStringObject[] CommentsOf(CurrentCabin cabin)
    {
        var comments = cabin.Comments ?? Array.Empty<Comment>();
        var texts = new JSONStringObject[comments.Length];
        for (var i = 0; i < comments.Length; i++)
        {
            texts[i] = new JSONStringObject(comments[i]?.CommentText ?? string.Empty);
        }

        return texts;
    }

    private static RenderedBody RenderSendRequest(SendRequest request, IReadOnlyList<string> photoPaths)
    {
        var photos = new List<JSONStringObject>(photoPaths.Count);
        List<string>? skipped = null;
        foreach (var path in photoPaths)
        {
            try
            {
                photos.Add(new JSONStringObject(Convert.ToBase64String(File.ReadAllBytes(path))));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A photo that has gone is left out rather than failing the whole send.
                (skipped ??= new List<string>()).Add($"NetworkHelper::Photo {path} is not sent: {ex.Message}");
            }
        }

        request.photos = photos.ToArray();
        return new RenderedBody(JsonSerializer.SerializeToUtf8Bytes(request, JsonOptions), skipped);
    }

    private static void Post(Func<RenderedBody> render, Action? invalid, Action? success)
    {
        var config = Settings;
        Task<PostOutcome> request;
        if (config.Host is null)
        {
            request = Task.FromResult(new PostOutcome(false, 0, "NetworkHelper::Request not sent: " + config.HostProblem + ".", null));
        }
        else if (!NetworkReachability.IsReachable(config.Host))
        {
            request = Task.FromResult(PostOutcome.Offline);
        }
        else
        {
            request = Task.Run(() => Put(new Uri(config.Host, ApiPath), render, config.RequestTimeout));
        }

        Routiner.StartRoutine(CompletePost(request, invalid, success));
    }

    private static async Task<PostOutcome> Put(Uri uri, Func<RenderedBody> render, TimeSpan timeout)
    {
        RenderedBody body;
        try
        {
            body = render();
        }
        catch (Exception ex) when (ex is NotSupportedException or OutOfMemoryException or InvalidOperationException)
        {
            return new PostOutcome(false, 0, $"NetworkHelper::The request cannot be built: {ex.Message}", null);
        }

        using var cancel = new CancellationTokenSource(timeout);
        using var content = new ByteArrayContent(body.Bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var message = new HttpRequestMessage(HttpMethod.Put, uri) { Content = content };
        try
        {
            // The answer is not read; its status is all that counts.
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? new PostOutcome(true, body.Bytes.Length, null, body.Skipped)
                : new PostOutcome(false, body.Bytes.Length, $"NetworkHelper::The service answered {(int)response.StatusCode} {response.ReasonPhrase}.", body.Skipped);
        }
        catch (OperationCanceledException)
        {
            return new PostOutcome(false, body.Bytes.Length, $"NetworkHelper::The service did not answer within {timeout.TotalSeconds:0.#} s.", body.Skipped);
        }
        catch (HttpRequestException ex)
        {
            return new PostOutcome(false, body.Bytes.Length, $"NetworkHelper::The request failed: {ex.Message}", body.Skipped);
        }
    }

    private static async Task<LoginOutcome> GetLoginAnswer(Uri uri, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(uri, cancel.Token).ConfigureAwait(false);
            if (response.StatusCode == System.Net.HttpStatusCode.TooManyRequests)
            {
                var retry = response.Headers.RetryAfter;
                return LoginOutcome.Throttled(retry?.Delta ?? (retry?.Date is { } date ? date - DateTimeOffset.UtcNow : null));
            }

            if (!response.IsSuccessStatusCode)
            {
                // The query holds the login and its hash: neither goes into the log.
                return LoginOutcome.Failed($"NetworkHelper::Login failed: the service answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            }

            var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return ReadLoginAnswer(text);
        }
        catch (OperationCanceledException)
        {
            return LoginOutcome.Failed($"NetworkHelper::Login failed: the service did not answer within {timeout.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException ex)
        {
            return LoginOutcome.Failed($"NetworkHelper::Login failed: {ex.HttpRequestError}.");
        }
    }

    /// <summary>"30 seconds", "2 minutes": a wait rounded up, as the login form says it.</summary>
    internal static string WaitText(TimeSpan wait)
    {
        var seconds = (int)Math.Ceiling(wait.TotalSeconds);
        if (seconds < 90)
        {
            return seconds == 1 ? "1 second" : seconds + " seconds";
        }

        var minutes = (seconds + 59) / 60;
        return minutes + " minutes";
    }

    /// <summary>"0" is a refusal; a JSON object with an "id" a login; anything else no answer at all.</summary>
    internal static LoginOutcome ReadLoginAnswer(string text)
    {
        if (text.Trim() == RefusedAnswer)
        {
            return LoginOutcome.Refused;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("id", out var id))
            {
                var value = id.ValueKind switch
                {
                    JsonValueKind.String => id.GetString(),
                    JsonValueKind.Number => id.GetRawText(),
                    _ => null,
                };
                if (!string.IsNullOrEmpty(value))
                {
                    return LoginOutcome.LoggedIn(value);
                }
            }
        }
        catch (JsonException)
        {
            // Falls through: an HTML error page or a cut answer is no login.
        }

        return LoginOutcome.Failed($"NetworkHelper::Login failed: the service's answer is not a login ({text.Length} characters).");
    }

    private static IEnumerator CompleteLogin(Task<LoginOutcome> request, Action<string> success, Action<string> failure)
    {
        // Outcomes are always reported in a later frame, never inside the call that asked.
        yield return null;
        while (!request.IsCompleted)
        {
            yield return null;
        }

        var outcome = request.IsCompletedSuccessfully
            ? request.Result
            : LoginOutcome.Failed($"NetworkHelper::Login failed: {request.Exception?.InnerException?.GetType().Name}.");
        switch (outcome.Kind)
        {
            case LoginOutcomeKind.LoggedIn:
                User.SessionUserId = outcome.UserId;
                Debug.Log(SessionUserPrefix + outcome.UserId);
                success(LoginSucceeded);
                break;
            case LoginOutcomeKind.Refused:
                failure(InvalidCredentials);
                break;
            case LoginOutcomeKind.Throttled:
                var reason = outcome.RetryAfter is { } wait && wait > TimeSpan.Zero
                    ? string.Format(System.Globalization.CultureInfo.InvariantCulture, TooManyLoginsFormat, WaitText(wait))
                    : TooManyLoginsLater;
                Debug.LogWarning("NetworkHelper::Login refused for now: " + reason);
                failure(reason);
                break;
            default:
                Debug.LogError(outcome.Error!);
                failure(ServiceUnreachable);
                break;
        }
    }

    private static IEnumerator CompletePost(Task<PostOutcome> request, Action? invalid, Action? success)
    {
        yield return null;
        while (!request.IsCompleted)
        {
            yield return null;
        }

        var outcome = request.IsCompletedSuccessfully
            ? request.Result
            : new PostOutcome(false, 0, $"NetworkHelper::The request failed: {request.Exception?.InnerException?.Message}", null);
        foreach (var line in outcome.Skipped ?? (IReadOnlyList<string>)Array.Empty<string>())
        {
            Debug.LogWarning(line);
        }

        if (outcome.Sent)
        {
            Debug.Log(string.Format(UploadedFormat, outcome.BodyBytes));
            success?.Invoke();
            yield break;
        }

        if (outcome.Error == OfflineMessage)
        {
            Debug.LogError(OfflineMessage);
        }
        else
        {
            Debug.LogError(ErrorMessage);
            Debug.LogError(outcome.Error!);
        }

        invalid?.Invoke();
    }

    private sealed record RenderedBody(byte[] Bytes, List<string>? Skipped);

    private sealed record PostOutcome(bool Sent, int BodyBytes, string? Error, List<string>? Skipped)
    {
        public static readonly PostOutcome Offline = new(false, 0, OfflineMessage, null);
    }
}
