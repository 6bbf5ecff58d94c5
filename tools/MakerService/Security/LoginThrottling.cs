using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService.Security;

/// <summary>
/// ASP.NET Core's rate limiting on the two logins ("/login.php" and the inbox's form) with the
/// <see cref="LoginThrottle"/> as its limiter: a locked address or account gets 429 with Retry-After
/// before its password is looked at, and the refusal is logged with the client's address, never
/// with what was typed.
/// </summary>
public static class LoginThrottling
{
    public const string Policy = "logins";
    public const string LogCategory = "Norvale.MakerService.Logins";
    public const string RefusalFormat = "Too many failed logins. Try again in {0}.";

    // A login form is two short fields; nothing larger is read before the limiter has decided.
    private const long MaxFormBytes = 16 * 1024;

    private static readonly object KeysItem = new();

    public static void AddLoginThrottling(this IServiceCollection services, InboxDatabase database)
    {
        services.AddSingleton(provider => new LoginThrottle(database, provider.GetRequiredService<TimeProvider>()));
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.AddPolicy(Policy, context =>
            {
                var keys = KeysOf(context);
                var throttle = context.RequestServices.GetRequiredService<LoginThrottle>();
                return RateLimitPartition.Get(keys, k => new LockoutLimiter(throttle, k));
            });
            options.OnRejected = async (rejected, cancel) =>
            {
                var context = rejected.HttpContext;
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : LoginThrottle.BusyRetry;
                var seconds = (int)Math.Ceiling(wait.TotalSeconds);
                context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                Log(context).LogWarning("A login from {Address} was refused: too many failed logins; it may try again in {Seconds} s.", context.Connection.RemoteIpAddress, seconds);
                await context.GetEndpoint()!.Metadata.GetMetadata<ThrottledLogin>()!.Refuse(context, seconds);
            };
        });
    }

    /// <summary>Before the endpoints: reads a login form first (small), so the limiter knows its account.</summary>
    public static void UseLoginThrottling(this WebApplication app)
    {
        app.Use(async (context, next) =>
        {
            if (context.GetEndpoint()?.Metadata.GetMetadata<ThrottledLogin>() is { ReadsForm: true } && context.Request.HasFormContentType)
            {
                if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
                {
                    limit.MaxRequestBodySize = MaxFormBytes;
                }

                try
                {
                    await context.Request.ReadFormAsync(context.RequestAborted);
                }
                catch (Exception ex) when (ex is BadHttpRequestException or InvalidDataException)
                {
                    context.Response.StatusCode = StatusCodes.Status400BadRequest;
                    await context.Response.WriteAsync("The login form could not be read.", context.RequestAborted);
                    return;
                }
            }

            await next(context);
        });
        app.UseRateLimiter();
    }

    public static TBuilder RequireLoginThrottling<TBuilder>(this TBuilder endpoint, ThrottledLogin login)
        where TBuilder : IEndpointConventionBuilder =>
        endpoint.WithMetadata(login).RequireRateLimiting(Policy);

    /// <summary>What a refused login reads, "… in 30 seconds." or "… in 2 minutes.".</summary>
    public static string RefusalText(int seconds) => string.Format(CultureInfo.InvariantCulture, RefusalFormat, seconds < 90
        ? seconds + (seconds == 1 ? " second" : " seconds")
        : (seconds + 59) / 60 + " minutes");

    /// <summary>Counts the attempt's outcome; the endpoint has checked the password.</summary>
    public static void Record(HttpContext context, bool succeeded)
    {
        var throttle = context.RequestServices.GetRequiredService<LoginThrottle>();
        var keys = KeysOf(context);
        if (succeeded)
        {
            throttle.Succeeded(keys);
        }
        else
        {
            throttle.Failed(keys);
            Log(context).LogWarning("A login from {Address} was refused: wrong login or password.", context.Connection.RemoteIpAddress);
        }
    }

    private static LoginKeys KeysOf(HttpContext context)
    {
        if (context.Items.TryGetValue(KeysItem, out var known))
        {
            return (LoginKeys)known!;
        }

        var login = context.GetEndpoint()?.Metadata.GetMetadata<ThrottledLogin>() ?? throw new InvalidOperationException("the endpoint is no throttled login");
        var keys = new LoginKeys(LoginThrottle.AddressKey(context.Connection.RemoteIpAddress), login.Name + ":" + login.Account(context));
        context.Items[KeysItem] = keys;
        return keys;
    }

    private static ILogger Log(HttpContext context) => context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);

    /// <summary>The limiter of one address and account; the throttle holds the state, so it holds nothing itself.</summary>
    private sealed class LockoutLimiter : RateLimiter
    {
        private readonly LoginThrottle throttle;
        private readonly LoginKeys keys;

        public LockoutLimiter(LoginThrottle throttle, LoginKeys keys)
        {
            this.throttle = throttle;
            this.keys = keys;
        }

        // Always idle: the partitioned limiter may drop it whenever it likes.
        public override TimeSpan? IdleDuration => TimeSpan.MaxValue;

        public override RateLimiterStatistics? GetStatistics() => null;

        protected override RateLimitLease AttemptAcquireCore(int permitCount) =>
            throttle.TryBegin(keys, out var retryAfter) ? new Lease(throttle, keys) : new Refusal(retryAfter);

        protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
            ValueTask.FromResult(AttemptAcquireCore(permitCount));
    }

    private sealed class Lease : RateLimitLease
    {
        private readonly LoginThrottle throttle;
        private readonly LoginKeys keys;
        private bool ended;

        public Lease(LoginThrottle throttle, LoginKeys keys)
        {
            this.throttle = throttle;
            this.keys = keys;
        }

        public override bool IsAcquired => true;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }

        protected override void Dispose(bool disposing)
        {
            if (!ended)
            {
                ended = true;
                throttle.End(keys);
            }
        }
    }

    private sealed class Refusal : RateLimitLease
    {
        private readonly TimeSpan retryAfter;

        public Refusal(TimeSpan retryAfter)
        {
            this.retryAfter = retryAfter;
        }

        public override bool IsAcquired => false;

        public override IEnumerable<string> MetadataNames => [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata is not null;
        }
    }
}

/// <summary>Marks an endpoint as a login: whose account an attempt is for, and how a refusal reads there.</summary>
public sealed class ThrottledLogin
{
    public ThrottledLogin(string name, Func<HttpContext, string> account, bool readsForm, Func<HttpContext, int, Task> refuse)
    {
        Name = name;
        Account = account;
        ReadsForm = readsForm;
        Refuse = refuse;
    }

    /// <summary>Keeps the accounts of the two logins apart.</summary>
    public string Name { get; }

    public Func<HttpContext, string> Account { get; }

    public bool ReadsForm { get; }

    /// <summary>Writes the 429's body, given the seconds to wait.</summary>
    public Func<HttpContext, int, Task> Refuse { get; }
}
