/*
 * Measures how much memory the maker's service needs when many large sends arrive together. Run
 * starts the service on a free loopback port with a temporary folder, polls it until it answers,
 * builds one JSON body and puts that body from all senders at once. The kernel's peak figure is
 * read before and after the sends. The exit code is 0 only if the peak stays within the budget and
 * the service stored every send.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Cabin.Tests.Networking;

namespace Norvale.Bench;

/// <summary>
/// Many large sends at once to the maker's service running as a process of its own: its peak
/// resident memory (VmHWM of /proc/PID/status) while 20 senders each put a 40 MB project with
/// photos. Optional arguments: the number of senders, the body size in MB.
/// </summary>
internal static class SendMemoryBenchmark
{
    /// <summary>
    /// Fixed at 1.5 GiB: it does not scale with the sender count or body size given as arguments.
    /// </summary>
    private const long Budget = 1536L * 1024 * 1024;
    private const int PhotoCount = 6;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    public static int Run(string[] args)
    {
        // A missing, non-numeric, zero or negative argument falls back to the default. The size is
        // the second argument, so giving it means giving the sender count too.
        var senders = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20;
        var megabytes = args.Length > 1 && int.TryParse(args[1], out var m) && m > 0 ? m : 40;
        var folder = Directory.CreateTempSubdirectory("norvale-bench-memory").FullName;
        var url = $"http://127.0.0.1:{FreePort()}";
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Norvale.MakerService"));
        foreach (var argument in MakerServiceFixture.Arguments(folder, url: url))
        {
            start.ArgumentList.Add(argument);
        }

        using var service = new RunningProgram(start);
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = Patience };
            if (!WaitUntilListening(http, service))
            {
                Console.Error.WriteLine("send-memory: the service did not start:\n" + service);
                return 1;
            }

            var body = Body(megabytes * 1024L * 1024);
            var before = Peak(service.ProcessId);
            var clock = Stopwatch.StartNew();
            // WhenAll enumerates the lazy Select, which starts each send without waiting for the
            // one before. A refused send is counted by its status, but a send that throws, for
            // example on a broken connection, ends the run with that exception.
            var statuses = Task.WhenAll(Enumerable.Range(0, senders).Select(async _ =>
            {
                // Each sender wraps the same array, so this process holds one body however many
                // senders there are.
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new("application/json");
                using var response = await http.PutAsync("/api.php", content);
                return response.StatusCode;
            })).GetAwaiter().GetResult();
            var elapsed = clock.Elapsed;
            var peak = Peak(service.ProcessId);
            var stored = statuses.Count(s => s == HttpStatusCode.OK);
            var turnedAway = statuses.Count(s => s == HttpStatusCode.ServiceUnavailable);
            Console.WriteLine($"send-memory: {senders} concurrent sends of a {body.Length / (1024.0 * 1024):0.0} MB project ({PhotoCount} photos) to the maker's service as a process of its own");
            Console.WriteLine($"  stored {stored}, turned away {turnedAway}, failed {senders - stored - turnedAway}, all done in {elapsed.TotalSeconds:0.0} s");
            Console.WriteLine($"  peak resident   {peak / (1024.0 * 1024),8:0} MB   budget {Budget / (1024 * 1024)} MB   {(peak <= Budget ? "ok" : "OVER")}   (started at {before / (1024.0 * 1024):0} MB)");
            return peak <= Budget && stored == senders ? 0 : 1;
        }
        finally
        {
            // Disposed ahead of the using, because the folder handed to the service is deleted
            // next. The using disposes it a second time, so Dispose must tolerate that.
            service.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    // A send of about the given size: JPEG-headed photos of noise, as the program would send them.
    private static byte[] Body(long size)
    {
        var random = new Random(40);
        // Base64 turns 3 bytes into 4 characters, hence the 3/4, and the 0.99 leaves room for the
        // rest of the JSON. For 40 MB: 41943040 * 3 / 4 / 6 * 0.99 gives 5190451 bytes a photo,
        // and six photos encode to about 39.6 MB.
        var photoBytes = (int)(size * 3 / 4 / PhotoCount * 0.99);
        var photos = Enumerable.Range(0, PhotoCount).Select(_ =>
        {
            var bytes = new byte[photoBytes];
            random.NextBytes(bytes);
            bytes[0] = 0xFF;
            bytes[1] = 0xD8;
            bytes[2] = 0xFF;
            return new { value = Convert.ToBase64String(bytes) };
        }).ToArray();
        // Written without escapes, so the size is what the photos take.
        return JsonSerializer.SerializeToUtf8Bytes(new
        {
            appUserID = "42",
            action = "send_project",
            user = new { project_name = "memory", user_name = "", email = "bench@example.fi", phone = "", build_work = "" },
            screenshot = "",
            comments = new[] { new { value = "bench" } },
            photos,
            xml = "page3_wallWidth;400;;;\npage3_wallLength;500;;;\n",
        }, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// Gives up after 60 seconds, or sooner if the process exits. An answer other than 200 is
    /// retried just like a refused connection.
    /// </summary>
    private static bool WaitUntilListening(HttpClient http, RunningProgram service)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !service.HasExited)
        {
            try
            {
                using var response = http.GetAsync("/inbox/login").GetAwaiter().GetResult();
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    return true;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }

            Thread.Sleep(100);
        }

        return false;
    }

    // The process's peak resident set so far, from the kernel.
    private static long Peak(int processId)
    {
        // The line reads like "VmHWM: 204800 kB": the number is cut out and multiplied by 1024 to
        // give bytes. This high-water mark does not fall when memory is released, so one reading
        // after the sends covers the moments during them.
        var line = File.ReadLines($"/proc/{processId}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The listener closes on return, which
    /// frees the number for the service to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
