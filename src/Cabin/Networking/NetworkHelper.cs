using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Export;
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

    public const string LoginSucceeded = "Success";

    /// <summary>The failure reason while the service refuses logins after too many failed ones; {0} is how long, as <see cref="WaitText"/> says it.</summary>
    public const string TooManyLoginsFormat = "Too many failed logins. Please try again in {0}.";

    /// <summary>The same when the service did not say how long.</summary>
    public const string TooManyLoginsLater = "Too many failed logins. Please try again later.";

    public const string LoginPath = "login.php";
    public const string ApiPath = "api.php";
    public const string PriceListPath = "price-list";

    // A login waits for the price list; a service slow to give it holds the login no longer than this.
    private static readonly TimeSpan PriceListTimeout = TimeSpan.FromSeconds(10);
    public const string OfflineMessage = "Error. Check internet connection!";
    public const string ErrorMessage = "Error";
    public const string UploadedFormat = "Done! uploaded {0} bytes";
    public const string SessionUserPrefix = "NetworkHelper::Session user is ";

    private const string RefusedAnswer = "0";

    // Bodies over this wait for "100 Continue" before they are sent (as curl does over 1 MB).
    private const int ContinueAboveBytes = 1024 * 1024;

    // TCP_NOTSENT_LOWAT of every connection to the service.
    private const int UnsentBytesLimit = 128 * 1024;

    // The body goes to the service as JSON and is never put into a page, so the relaxed encoder's
    // plain "+" and non-ASCII letters are safe and keep the Base64 photos from growing.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // One client for the process: it pools connections; each request carries its own time-out.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2), ConnectCallback = ConnectAsync })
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
    /// got no usable answer gives it the <see cref="ServiceFailureMessages"/> text of its cause (no
    /// service set up, offline, no answer, a service error), so the form can always say what helps.
    /// </summary>
    public static void Login(string login, string password, Action<string> success, Action<string> failure)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(failure);
        var config = Settings;
        Task<LoginOutcome> request;
        if (config.Host is null)
        {
            request = Task.FromResult(LoginOutcome.Failed(ServiceFailure.NotConfigured, "NetworkHelper::Login not sent: " + config.HostProblem + "."));
        }
        else if (!NetworkReachability.IsReachable(config.Host))
        {
            request = Task.FromResult(LoginOutcome.Failed(ServiceFailure.Offline, OfflineMessage));
        }
        else
        {
            var hash = CalculateMD5Hash((login ?? string.Empty) + (password ?? string.Empty) + config.LoginSalt);
            var uri = new Uri(config.Host, $"{LoginPath}?login={Uri.EscapeDataString(login ?? string.Empty)}&password={hash}");
            request = GetLoginAnswer(uri, config.RequestTimeout);
        }

        Routiner.StartRoutine(CompleteLogin(request, login ?? string.Empty, success, failure));
    }

    /// <summary>
    /// Fetches the maker's price list (<c>GET /price-list</c>, public): <paramref name="received"/>
    /// gets its text, or none when the service has no list (404); <paramref name="failed"/> why it
    /// could not be fetched.
    /// </summary>
    public static void FetchPriceList(Action<string?> received, Action<ServiceFailure> failed)
    {
        ArgumentNullException.ThrowIfNull(received);
        ArgumentNullException.ThrowIfNull(failed);
        var config = Settings;
        Task<(string? Text, ServiceFailure? Failure, string? Error)> request;
        if (config.Host is null)
        {
            request = Task.FromResult<(string?, ServiceFailure?, string?)>((null, ServiceFailure.NotConfigured, "NetworkHelper::Price list not fetched: " + config.HostProblem + "."));
        }
        else if (!NetworkReachability.IsReachable(config.Host))
        {
            request = Task.FromResult<(string?, ServiceFailure?, string?)>((null, ServiceFailure.Offline, OfflineMessage));
        }
        else
        {
            request = GetPriceList(new Uri(config.Host, PriceListPath), config.RequestTimeout < PriceListTimeout ? config.RequestTimeout : PriceListTimeout);
        }

        Routiner.StartRoutine(CompletePriceList(request, received, failed));
    }

    private static async Task<(string? Text, ServiceFailure? Failure, string? Error)> GetPriceList(Uri uri, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(uri, cancel.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NotFound)
            {
                return (null, null, null);
            }

            if (!response.IsSuccessStatusCode)
            {
                return (null, ServiceFailure.ServiceError, $"NetworkHelper::Price list: the service answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            }

            return (await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false), null, null);
        }
        catch (OperationCanceledException)
        {
            return (null, ServiceFailure.NoAnswer, $"NetworkHelper::Price list: the service did not answer within {timeout.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException ex)
        {
            return (null, ServiceFailure.NoAnswer, $"NetworkHelper::Price list: {ex.HttpRequestError}.");
        }
    }

    private static IEnumerator CompletePriceList(Task<(string? Text, ServiceFailure? Failure, string? Error)> request, Action<string?> received, Action<ServiceFailure> failed)
    {
        yield return null;
        while (!request.IsCompleted)
        {
            yield return null;
        }

        var (text, failure, error) = request.IsCompletedSuccessfully
            ? request.Result
            : (null, ServiceFailure.NoAnswer, $"NetworkHelper::Price list: {request.Exception?.InnerException?.Message}");
        if (failure is { } cause)
        {
            if (error is not null)
            {
                Debug.LogWarning(error);
            }

            failed(cause);
            yield break;
        }

        received(text);
    }

    /// <summary>Forgets the logged-in customer: later requests carry no user id until the next login.</summary>
    public static void LogOut()
    {
        if (User.IsLoggedIn)
        {
            Debug.Log("NetworkHelper::Logged out");
        }

        User.SessionUserId = null;
        User.SessionLogin = null;
    }

    /// <summary>Sends the project with its screenshot, comments, photos and summary.</summary>
    public static void SendProject(CurrentCabin cabin, string screenShotBase64, Action? invalid, Action? success) =>
        SendProject(cabin, screenShotBase64, Ignoring(invalid), success, null);

    /// <summary>
    /// Sends the project; <paramref name="failed"/> is told why a send did not go through, and
    /// <paramref name="progress"/> gets the whole percent of the upload sent each time it grows.
    /// </summary>
    public static void SendProject(CurrentCabin cabin, string screenShotBase64, Action<ServiceFailure>? failed, Action? success, Action<int>? progress)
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
        request.bill = Quote.BillBuilder.Build(cabin);
        request.estimate = Quote.PriceLists.Current is { } prices ? Quote.Estimate.Of(request.bill, prices) : null;
        var photoPaths = PhotoFiles.SendablePaths(cabin.PhotoAddreses);
        var model = ModelOf(cabin);
        Post(() => RenderSendRequest(request, photoPaths, model), failed, success, progress);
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
        Post(() => new RenderedBody(JsonSerializer.SerializeToUtf8Bytes(request, JsonOptions), null), null, null, null);
    }

    public static void SendBusinessRequest(string req_action, string req_company, string req_email, string req_phone, Action? invalid, Action? success) =>
        SendBusinessRequest(req_action, req_company, req_email, req_phone, Ignoring(invalid), success);

    /// <summary>Sends a partner request; <paramref name="failed"/> is told why it did not go through.</summary>
    public static void SendBusinessRequest(string req_action, string req_company, string req_email, string req_phone, Action<ServiceFailure>? failed, Action? success)
    {
        var request = new SendBusinessRequestStruct
        {
            action = req_action ?? string.Empty,
            company = req_company ?? string.Empty,
            email = req_email ?? string.Empty,
            phone = req_phone ?? string.Empty,
        };
        Post(() => new RenderedBody(JsonSerializer.SerializeToUtf8Bytes(request, JsonOptions), null), failed, success, null);
    }

    internal static void ResetStatics()
    {
        settings = null;
        NetworkReachability.ResetStatics();
    }

    /// <summary>The JSON text of a request record as it is sent.</summary>
    internal static string RenderJson<T>(T request) => JsonSerializer.Serialize(request, JsonOptions);

    private static Action<ServiceFailure>? Ignoring(Action? invalid) => invalid is null ? null : _ => invalid();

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

    // The 3D view of the model is built off screen for it, here; the glb is written with the photos,
    // off the main thread. A model that cannot be made leaves the send without one.
    private static (List<ModelPart> Parts, string Name)? ModelOf(CurrentCabin cabin)
    {
        try
        {
            return (ModelExport.PartsFromModel(cabin), ModelExport.SceneName(cabin.ProjectName));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException or IOException)
        {
            Debug.LogWarning($"NetworkHelper::The 3D model is not sent: {ex.Message}");
            return null;
        }
    }

    private static RenderedBody RenderSendRequest(SendRequest request, IReadOnlyList<string> photoPaths, (List<ModelPart> Parts, string Name)? model)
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
        if (model is var (parts, name))
        {
            try
            {
                request.model = Convert.ToBase64String(GlbWriter.Write(parts, name));
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException)
            {
                (skipped ??= new List<string>()).Add($"NetworkHelper::The 3D model is not sent: {ex.Message}");
            }
        }

        return new RenderedBody(JsonSerializer.SerializeToUtf8Bytes(request, JsonOptions), skipped);
    }

    private static void Post(Func<RenderedBody> render, Action<ServiceFailure>? failed, Action? success, Action<int>? progress)
    {
        var config = Settings;
        var upload = new UploadProgress();
        Task<PostOutcome> request;
        if (config.Host is null)
        {
            request = Task.FromResult(PostOutcome.Failed(ServiceFailure.NotConfigured, 0, "NetworkHelper::Request not sent: " + config.HostProblem + ".", null));
        }
        else if (!NetworkReachability.IsReachable(config.Host))
        {
            request = Task.FromResult(PostOutcome.Offline);
        }
        else
        {
            request = Task.Run(() => Put(new Uri(config.Host, ApiPath), render, upload, config.RequestTimeout));
        }

        Routiner.StartRoutine(CompletePost(request, upload, failed, success, progress));
    }

    // The time-out is for a request that makes no progress: every slice of the body sent starts
    // it again, so a large send on a slow link goes through, and a stalled one fails after it.
    private static async Task<PostOutcome> Put(Uri uri, Func<RenderedBody> render, UploadProgress upload, TimeSpan timeout)
    {
        RenderedBody body;
        try
        {
            body = render();
        }
        catch (Exception ex) when (ex is NotSupportedException or OutOfMemoryException or InvalidOperationException)
        {
            return PostOutcome.Failed(ServiceFailure.ServiceError, 0, $"NetworkHelper::The request cannot be built: {ex.Message}", null);
        }

        using var stall = new CancellationTokenSource(timeout);
        using var content = new ProgressContent(body.Bytes, upload, stall, timeout);
        using var message = new HttpRequestMessage(HttpMethod.Put, uri) { Content = content };
        var size = body.Bytes.Length;

        // A service refuses a body over its limit from the headers and closes the connection:
        // sent at once, the body would run into the closed connection and the refusal be lost as
        // a dropped link. A large body waits for the service's go-ahead (or a second without one).
        message.Headers.ExpectContinue = size > ContinueAboveBytes;
        try
        {
            // The answer is not read; its status is all that counts.
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                return new PostOutcome(null, size, null, body.Skipped);
            }

            var failure = response.StatusCode == HttpStatusCode.RequestEntityTooLarge ? ServiceFailure.TooLarge : ServiceFailure.ServiceError;
            return PostOutcome.Failed(failure, size, $"NetworkHelper::The service answered {(int)response.StatusCode} {response.ReasonPhrase}.", body.Skipped);
        }
        catch (OperationCanceledException)
        {
            return PostOutcome.Failed(ServiceFailure.NoAnswer, size, $"NetworkHelper::The request made no progress for {timeout.TotalSeconds:0.#} s ({upload.Sent} of {size} bytes sent).", body.Skipped);
        }
        catch (HttpRequestException ex)
        {
            return PostOutcome.Failed(ServiceFailure.NoAnswer, size, $"NetworkHelper::The request failed: {ex.Message}", body.Skipped);
        }
    }

    // The system takes megabytes of a body into a socket's buffer at once, which would count as
    // sent: the upload's progress would run ahead of the link, and on a slow one the wait for the
    // answer would see no progress while the buffer drains. Where the system can (Linux, macOS),
    // a socket holds at most UnsentBytesLimit not yet on the wire; what is in flight is not capped.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            LimitUnsentBytes(socket);
            await socket.ConnectAsync(context.DnsEndPoint, cancellationToken).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static void LimitUnsentBytes(Socket socket)
    {
        const int TcpLevel = 6;
        var option = OperatingSystem.IsLinux() ? 25 : OperatingSystem.IsMacOS() ? 0x201 : 0;
        if (option == 0)
        {
            return;
        }

        try
        {
            socket.SetRawSocketOption(TcpLevel, option, BitConverter.GetBytes(UnsentBytesLimit));
        }
        catch (SocketException)
        {
            // An older kernel: progress then counts what the system buffered too.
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
                return LoginOutcome.Failed(ServiceFailure.ServiceError, $"NetworkHelper::Login failed: the service answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            }

            var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return ReadLoginAnswer(text);
        }
        catch (OperationCanceledException)
        {
            return LoginOutcome.Failed(ServiceFailure.NoAnswer, $"NetworkHelper::Login failed: the service did not answer within {timeout.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException ex)
        {
            return LoginOutcome.Failed(ServiceFailure.NoAnswer, $"NetworkHelper::Login failed: {ex.HttpRequestError}.");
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

        return LoginOutcome.Failed(ServiceFailure.ServiceError, $"NetworkHelper::Login failed: the service's answer is not a login ({text.Length} characters).");
    }

    private static IEnumerator CompleteLogin(Task<LoginOutcome> request, string login, Action<string> success, Action<string> failure)
    {
        // Outcomes are always reported in a later frame, never inside the call that asked.
        yield return null;
        while (!request.IsCompleted)
        {
            yield return null;
        }

        var outcome = request.IsCompletedSuccessfully
            ? request.Result
            : LoginOutcome.Failed(ServiceFailure.NoAnswer, $"NetworkHelper::Login failed: {request.Exception?.InnerException?.GetType().Name}.");
        switch (outcome.Kind)
        {
            case LoginOutcomeKind.LoggedIn:
                User.SessionUserId = outcome.UserId;
                User.SessionLogin = login;
                Debug.Log(SessionUserPrefix + outcome.UserId);

                // The maker's prices may have changed since the last login; what follows a login
                // (a send) prices the cabin with them, so the login is done once they are in.
                var priced = false;
                Quote.PriceLists.Refresh(() => priced = true);
                while (!priced)
                {
                    yield return null;
                }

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
                failure(ServiceFailureMessages.Of(outcome.Failure!.Value));
                break;
        }
    }

    private static IEnumerator CompletePost(Task<PostOutcome> request, UploadProgress upload, Action<ServiceFailure>? failed, Action? success, Action<int>? progress)
    {
        yield return null;
        var shown = -1;
        while (!request.IsCompleted)
        {
            var percent = upload.Percent;
            if (progress is not null && percent > shown)
            {
                shown = percent;
                progress(percent);
            }

            yield return null;
        }

        var outcome = request.IsCompletedSuccessfully
            ? request.Result
            : PostOutcome.Failed(ServiceFailure.NoAnswer, 0, $"NetworkHelper::The request failed: {request.Exception?.InnerException?.Message}", null);
        foreach (var line in outcome.Skipped ?? (IReadOnlyList<string>)Array.Empty<string>())
        {
            Debug.LogWarning(line);
        }

        if (outcome.Failure is not { } failure)
        {
            Debug.Log(string.Format(UploadedFormat, outcome.BodyBytes));
            success?.Invoke();
            yield break;
        }

        if (failure == ServiceFailure.Offline)
        {
            Debug.LogError(OfflineMessage);
        }
        else
        {
            Debug.LogError(ErrorMessage);
            Debug.LogError(outcome.Error!);
        }

        failed?.Invoke(failure);
    }

    private sealed record RenderedBody(byte[] Bytes, List<string>? Skipped);

    /// <summary>A post's end: no <see cref="Failure"/> means the service took it.</summary>
    private sealed record PostOutcome(ServiceFailure? Failure, int BodyBytes, string? Error, List<string>? Skipped)
    {
        public static readonly PostOutcome Offline = new(ServiceFailure.Offline, 0, OfflineMessage, null);

        public static PostOutcome Failed(ServiceFailure failure, int bodyBytes, string error, List<string>? skipped) => new(failure, bodyBytes, error, skipped);
    }
}
