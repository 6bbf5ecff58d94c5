using Norvale.Cabin.Tests.Networking;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Networking;
using Norvale.Scenes;
using Norvale.UI;
using static Norvale.Cabin.Tests.Forms.SceneControls;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>The plan's send button over a slow link: the send goes on as long as it moves, and says how far it is.</summary>
public sealed class SendProgressTests : IDisposable
{
    private const int SlowLinkBytesPerSecond = 200 * 1024;

    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ATenMegabyteSendToAPeerReading200KilobytesASecondArrivesWhileTheStatusCountsUp()
    {
        using var peer = new LoopbackPeer(_ => LoopbackPeer.Answer(200, ""), SlowLinkBytesPerSecond);
        // The shipped time-out: about 50 s of upload is far more than one time-out of 30 s.
        NetworkHelper.Configure(new ServiceSettings(peer.Address.ToString(), "pinecone77xq"));
        RenderService.Install(new FakeRenderService());
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "Sauna by the lake";
        // Three photos of 2.5 MB: about 10 MB of Base64 in the body, and the 3D model's few hundred KB.
        var random = new Random(17);
        cabin.PhotoAddreses = Enumerable.Range(1, 3).Select(i =>
        {
            var photo = new byte[2_500_000];
            random.NextBytes(photo);
            var path = Path.Combine(host.DataPath, $"photo_{i}.png");
            File.WriteAllBytes(path, photo);
            return new PhotoAddress(path);
        }).ToArray();
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        host.Frame();
        var send = World.Find<SendButtonBehaviour>()!;
        var shown = new List<string>();

        Get<Button>("Send").Click();
        Get<Button>("SendWithoutLogin").Click();
        Assert.True(
            EngineLoop.RunUntil(
                host,
                () =>
                {
                    if (shown.Count == 0 || shown[^1] != send.Status!.Text)
                    {
                        shown.Add(send.Status!.Text);
                    }

                    return !send.IsSending;
                },
                TimeSpan.FromMinutes(3)),
            "the send never ended: " + string.Join(" | ", shown));

        Assert.Equal(SendButtonBehaviour.SentMessage, send.Status!.Text);
        // The usage event that follows a sent project may or may not have arrived yet.
        var body = Assert.Single(peer.Requests, r => r.Body.Length > 1_000_000).Body.Length;
        Assert.InRange(body, 10_000_000, 10_500_000);
        var percents = shown.Where(t => t.StartsWith(SendButtonBehaviour.SendingMessage + " ", StringComparison.Ordinal))
            .Select(t => int.Parse(t[(SendButtonBehaviour.SendingMessage.Length + 1)..^2], System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        // The text moved many times, upwards only, while the bytes went out.
        Assert.True(percents.Length >= 10, "too few progress texts: " + string.Join(" | ", shown));
        Assert.Equal(percents.Order(), percents);
        Assert.True(percents[0] < 50 && percents[^1] == 100, string.Join(" | ", shown));
    }
}
