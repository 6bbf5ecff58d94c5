using System.Buffers;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;

namespace Norvale.MakerService;

/// <summary>How many uploads are read at once and how many wait for their turn ("Maker:Uploads").</summary>
public sealed class UploadLimits
{
    /// <summary>Uploads read and stored at the same time; each holds at most one body in memory.</summary>
    public int Concurrent { get; set; } = 4;

    /// <summary>Uploads that wait for a turn; one more is answered 503 with Retry-After.</summary>
    public int Queue { get; set; } = 32;
}

/// <summary>
/// Bounds the memory uploads take: a few are read at once, each into one pooled buffer, the rest
/// wait in a queue, and when the queue is full a request is turned away at once.
/// </summary>
public sealed class UploadGate : IDisposable
{
    public const string Busy = "the service is busy; send again shortly";

    /// <summary>What a turned-away sender is told to wait.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The slowest a body may come while it holds a turn: a sender that trickles would keep the
    /// turn from everyone else. A phone's slowest upload is many times faster.
    /// </summary>
    public static readonly Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate SlowestBody = new(bytesPerSecond: 16 * 1024, gracePeriod: TimeSpan.FromSeconds(10));

    private const int FirstChunk = 1 << 20;

    private readonly ConcurrencyLimiter limiter;

    public UploadGate(UploadLimits limits)
    {
        limiter = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = Math.Max(1, limits.Concurrent),
            QueueLimit = Math.Max(0, limits.Queue),
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    /// <summary>Turns free now: none while every upload that may run is running.</summary>
    public int FreeTurns => (int)(limiter.GetStatistics()?.CurrentAvailablePermits ?? 0);

    /// <summary>Waits for a turn; the lease is not acquired when the queue is full.</summary>
    public ValueTask<RateLimitLease> EnterAsync(CancellationToken cancel) => limiter.AcquireAsync(1, cancel);

    /// <summary>The answer to an upload the full queue turned away.</summary>
    public static IResult Refusal(HttpResponse response)
    {
        response.Headers.RetryAfter = ((int)RetryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return Results.Text(Busy, statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Reads the whole body once into a buffer rented from the shared pool: of the announced
    /// length, or growing by doubling when the sender announced none. The caller returns it.
    /// </summary>
    public static async Task<PooledBody> ReadBodyAsync(HttpRequest request, long maxBytes, CancellationToken cancel)
    {
        if (request.HttpContext.Features.Get<IHttpMinRequestBodyDataRateFeature>() is { } rate)
        {
            rate.MinDataRate = SlowestBody;
        }

        var length = request.ContentLength;
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(length ?? FirstChunk, maxBytes) + 1);
        var used = 0;
        try
        {
            while (true)
            {
                if (used == buffer.Length)
                {
                    if (used > maxBytes)
                    {
                        throw new BadHttpRequestException(MakerServer.TooLarge, StatusCodes.Status413PayloadTooLarge);
                    }

                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
                    buffer.AsSpan(0, used).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                var read = await request.Body.ReadAsync(buffer.AsMemory(used), cancel);
                if (read == 0)
                {
                    return new PooledBody(buffer, used);
                }

                used += read;
            }
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    public void Dispose() => limiter.Dispose();
}

/// <summary>A request body in a pooled buffer; disposing gives the buffer back.</summary>
public sealed class PooledBody(byte[] buffer, int length) : IDisposable
{
    private byte[]? buffer = buffer;

    public ReadOnlyMemory<byte> Memory => buffer is null ? throw new ObjectDisposedException(nameof(PooledBody)) : buffer.AsMemory(0, length);

    public void Dispose()
    {
        if (buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null;
        }
    }
}
