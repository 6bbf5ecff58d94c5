using System.Net;
using System.Net.Http.Headers;

namespace Norvale.Networking;

/// <summary>
/// A JSON body written in slices, each counted into an <see cref="UploadProgress"/> and each
/// starting the stall clock again: a slow link that keeps moving is never cut off, a stalled one
/// is after <c>stallTimeout</c> without a byte.
/// </summary>
internal sealed class ProgressContent : HttpContent
{
    private const int SliceBytes = 32 * 1024;

    private readonly byte[] body;
    private readonly UploadProgress progress;
    private readonly CancellationTokenSource stall;
    private readonly TimeSpan stallTimeout;

    public ProgressContent(byte[] body, UploadProgress progress, CancellationTokenSource stall, TimeSpan stallTimeout)
    {
        this.body = body;
        this.progress = progress;
        this.stall = stall;
        this.stallTimeout = stallTimeout;
        Headers.ContentType = new MediaTypeHeaderValue("application/json");
        progress.Start(body.Length);
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        for (var at = 0; at < body.Length; at += SliceBytes)
        {
            var count = Math.Min(SliceBytes, body.Length - at);
            await stream.WriteAsync(body.AsMemory(at, count), cancellationToken).ConfigureAwait(false);
            progress.Add(count);
            try
            {
                stall.CancelAfter(stallTimeout);
            }
            catch (ObjectDisposedException)
            {
                // The request has ended (the service answered before the whole body was read).
                return;
            }
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = body.Length;
        return true;
    }
}
