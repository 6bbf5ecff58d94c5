using Stopwatch = System.Diagnostics.Stopwatch;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Cabin.Tests.Networking;

namespace Norvale.Bench;

/// <summary>
/// Sending a project with five 1 MB photos to the local maker's service on loopback with the
/// plan's send button (summary, numbered labels, screenshot, post), while the engine loop runs
/// frames at 60 per second: the time until the send reports success, and the longest frame
/// meanwhile (the frame of the press included). Optional argument: the number of sends.
/// </summary>
internal static class SendBenchmark
{
    private const int PhotoCount = 5;
    private const int PhotoBytes = 1024 * 1024;
    private static readonly TimeSpan SendBudget = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan FrameInterval = TimeSpan.FromSeconds(1.0 / 60);

    private static bool? outcome;

    public static int Run(string[] args)
    {
        var sends = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        Debug.ConsoleEnabled = false;
        var service = MakerServiceFixture.StartAsync().GetAwaiter().GetResult();
        try
        {
            using var host = new HeadlessHost();
            CabinApp.ResetStatics();
            CabinApp.Install();
            service.ConfigureClient();
            var cabin = Project(host.DataPath);
            var screenshot = new Texture2D(1024, 768);
            screenshot.Fill(new Color(0.3f, 0.5f, 0.4f, 1));
            // The window's renderer is not here: the screenshot is the picture a window would give.
            RenderService.Install(new PictureRenderService(screenshot.EncodeToPNG()));
            // A saved project's plan: it does not open on a new project's size panel.
            Norvale.Helpers.CabinInitializeBehaviour.MarkSizeKnown();
            host.Runtime.Scenes.LoadImmediate(Norvale.Scenes.PlanScene.BuildIndex);
            host.Frame();
            var button = World.Find<Norvale.UI.SendButtonBehaviour>()!;
            button.OnRequestDone.AddListener(() => outcome = true);
            button.OnRequestFail.AddListener(() => outcome = false);

            Send(host, button);
            var slowestSend = TimeSpan.Zero;
            var slowestFrame = TimeSpan.Zero;
            var failed = 0;
            for (var i = 0; i < sends; i++)
            {
                var (ok, send, frame) = Send(host, button);
                failed += ok ? 0 : 1;
                slowestSend = send > slowestSend ? send : slowestSend;
                slowestFrame = frame > slowestFrame ? frame : slowestFrame;
            }

            Console.WriteLine($"send: {sends} sends of a project with {PhotoCount} photos of {PhotoBytes / 1024} KiB by the plan's send button to the local service on loopback, frames at 60 per second; {failed} failed");
            Console.WriteLine($"  slowest send    {slowestSend.TotalMilliseconds,8:0.0} ms   budget {SendBudget.TotalMilliseconds:0} ms   {(slowestSend <= SendBudget ? "ok" : "OVER")}");
            Console.WriteLine($"  longest frame   {slowestFrame.TotalMilliseconds,8:0.0} ms   budget {FrameBudget.TotalMilliseconds:0} ms   {(slowestFrame <= FrameBudget ? "ok" : "OVER")}");
            CabinApp.ResetStatics();
            return failed == 0 && slowestSend <= SendBudget && slowestFrame <= FrameBudget ? 0 : 1;
        }
        finally
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static CurrentCabin Project(string dataFolder)
    {
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "bench";
        cabin.Comments = [new Comment { CommentText = "first" }, new Comment { CommentText = "second" }];
        var random = new Random(11);
        var photos = new PhotoAddress[PhotoCount];
        for (var i = 0; i < PhotoCount; i++)
        {
            var bytes = new byte[PhotoBytes];
            random.NextBytes(bytes);
            var path = Path.Combine(dataFolder, $"photo_{i + 1}.png");
            File.WriteAllBytes(path, bytes);
            photos[i] = new PhotoAddress(path);
        }

        cabin.PhotoAddreses = photos;
        return cabin;
    }

    private static (bool Ok, TimeSpan Send, TimeSpan LongestFrame) Send(HeadlessHost host, Norvale.UI.SendButtonBehaviour button)
    {
        outcome = null;
        var longest = TimeSpan.Zero;
        var total = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        // Nobody is logged in: the send goes with the project's e-mail, as the customer may choose.
        button.SendWithoutLogin();
        while (outcome is null && total.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Frame((float)FrameInterval.TotalSeconds);
            longest = frame.Elapsed > longest ? frame.Elapsed : longest;
            var rest = FrameInterval - frame.Elapsed;
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }

            frame.Restart();
        }

        return (outcome == true, total.Elapsed, longest);
    }

    private sealed class PictureRenderService(byte[] png) : IRenderService
    {
        public void Render(Camera camera) => throw new NotSupportedException("Only whole pictures are asked for.");

        public byte[] RenderToPng(Camera camera, int width, int height) => png;
    }
}
