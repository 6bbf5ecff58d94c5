using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>One HTTP request as the peer received it.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A bare HTTP/1.1 peer on a free loopback port that answers each request with whatever the test
/// says, byte for byte: a login, an HTML page, an empty body, an error status, or nothing at all.
/// It can read bodies as a slow link does (so many bytes a second), or stop reading one part way
/// as a stalled link does.
/// </summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    // Slices of a paced read, so the rate is even within each second.
    private const int PaceSlicesPerSecond = 20;

    // A small window, so the kernel does not take megabytes off a paced sender at once.
    private const int PacedReceiveBuffer = 16 * 1024;

    private readonly Func<ReceivedRequest, byte[]?> respond;
    private readonly int bodyBytesPerSecond;
    private readonly int stopReadingAfter;
    private long bodyBytesRead;

    /// <param name="respond">The answer to a request; null to never answer.</param>
    /// <param name="bodyBytesPerSecond">How fast a body is read; 0 for as fast as it comes.</param>
    /// <param name="stopReadingAfter">Body bytes after which the peer stops reading for good; -1 for never.</param>
    public LoopbackPeer(Func<ReceivedRequest, byte[]?> respond, int bodyBytesPerSecond = 0, int stopReadingAfter = -1)
    {
        this.respond = respond;
        this.bodyBytesPerSecond = bodyBytesPerSecond;
        this.stopReadingAfter = stopReadingAfter;
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptLoop);
    }

    public Uri Address { get; }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Body bytes read so far, over all requests.</summary>
    public long BodyBytesRead => Interlocked.Read(ref bodyBytesRead);

    /// <summary>A complete response; null makes the peer keep the connection open and never answer.</summary>
    public static byte[] Answer(int status, string body, string contentType = "text/plain")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} {(status < 400 ? "OK" : "Failed")}\r\nContent-Type: {contentType}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>A loopback port on which nobody listens.</summary>
    public static Uri ClosedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                if (bodyBytesPerSecond > 0 || stopReadingAfter >= 0)
                {
                    client.ReceiveBufferSize = PacedReceiveBuffer;
                }

                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                Requests.Enqueue(request);
                var answer = respond(request);
                if (answer is null)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }

                await stream.WriteAsync(answer, stop.Token);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client went away or the test ended.
            }
        }
    }

    private async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("closed before the request head ended");
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        var read = 0;
        var slice = bodyBytesPerSecond > 0 ? Math.Max(1, bodyBytesPerSecond / PaceSlicesPerSecond) : body.Length;
        var pace = System.Diagnostics.Stopwatch.StartNew();
        while (read < body.Length)
        {
            if (stopReadingAfter >= 0 && read >= stopReadingAfter)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }

            var want = Math.Min(slice, body.Length - read);
            if (stopReadingAfter >= 0)
            {
                want = Math.Min(want, Math.Max(1, stopReadingAfter - read));
            }

            var n = await stream.ReadAsync(body.AsMemory(read, want), stop.Token);
            if (n == 0)
            {
                throw new IOException("closed inside the body");
            }

            read += n;
            Interlocked.Add(ref bodyBytesRead, n);
            if (bodyBytesPerSecond > 0)
            {
                // Ahead of the rate: wait until the bytes read so far are due.
                var due = TimeSpan.FromSeconds((double)read / bodyBytesPerSecond) - pace.Elapsed;
                if (due > TimeSpan.Zero)
                {
                    await Task.Delay(due, stop.Token);
                }
            }
        }

        return new ReceivedRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
