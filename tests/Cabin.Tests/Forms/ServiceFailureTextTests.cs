/*
 * Puts the service link into one chosen broken state and checks the exact text that the send
 * button, the login form or the partner dialog then shows. Each test calls Connect first, loads a
 * scene, works the controls, and runs frames until the behaviour's busy flag drops. The host and
 * the loopback peer belong to one test case, because xUnit creates a new instance for each row,
 * and Dispose releases them.
 */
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

/// <summary>What the send button, the login form and the partner dialog say when the service cannot take a request: one text per cause.</summary>
public sealed class ServiceFailureTextTests : IDisposable
{
    private const string Salt = "pinecone77xq";
    /// <summary>
    /// Upper bound for the wait on a busy flag. RunUntil ends as soon as the flag drops, so a
    /// passing test does not spend the whole ten seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly CabinTestHost host = new();
    private LoopbackPeer? peer;

    public void Dispose()
    {
        // The peer exists only for links that need a listening address; with NoHost and ClosedPort
        // it is still null here.
        peer?.Dispose();
        host.Dispose();
    }

    public enum Link
    {
        NoHost,
        NoNetwork,
        ClosedPort,
        Answers413,
        Answers500,
    }

    [Theory]
    [InlineData(Link.NoHost, ServiceFailureMessages.NotConfigured)]
    [InlineData(Link.NoNetwork, ServiceFailureMessages.Offline)]
    [InlineData(Link.ClosedPort, ServiceFailureMessages.NoAnswer)]
    [InlineData(Link.Answers413, ServiceFailureMessages.TooLarge)]
    [InlineData(Link.Answers500, ServiceFailureMessages.ServiceError)]
    public void TheSendButtonSaysWhyTheProjectWasNotSentAndOffersToTryAgain(Link link, string message)
    {
        Connect(link);
        RenderService.Install(new FakeRenderService());
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        host.Frame();
        var send = World.Find<SendButtonBehaviour>()!;

        Get<Button>("Send").Click();
        Get<Button>("SendWithoutLogin").Click();
        Assert.True(EngineLoop.RunUntil(host, () => !send.IsSending, Patience));

        // The tuple checks the reason, the retry caption and that the button can be pressed again,
        // so a failure must not leave the button disabled.
        Assert.Equal((message, SendButtonBehaviour.RetryText, true), (send.Status!.Text, send.Button!.Text, send.Button.Interactable));
    }

    [Theory]
    [InlineData(Link.NoHost, ServiceFailureMessages.NotConfigured)]
    [InlineData(Link.NoNetwork, ServiceFailureMessages.Offline)]
    [InlineData(Link.ClosedPort, ServiceFailureMessages.NoAnswer)]
    [InlineData(Link.Answers500, ServiceFailureMessages.ServiceError)]
    public void TheLoginFormSaysWhyNobodyWasLoggedInAndLeavesTheFieldsAlone(Link link, string message)
    {
        Connect(link);
        // Marks registration as completed, which makes the start scene open on the login form
        // instead of the project form. It has to be stored before the scene loads.
        StoredSettings.SetInt(Constants.userRegistrationKey, 1);
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        host.Frame();
        var form = World.Find<LoginFormBehaviour>()!;
        form.Name!.Text = "anna";
        form.Password!.Text = "secret";

        Get<Button>("LogIn").Click();
        Assert.True(EngineLoop.RunUntil(host, () => !form.IsWaiting, Patience));

        Assert.Equal(message, form.ErrorMessage!.Text);
        // Only a refusal marks the fields: here nothing the customer typed is wrong.
        Assert.Equal((form.InputNormal, form.InputNormal), (form.Name.Tint, form.Password.Tint));
    }

    [Theory]
    [InlineData(Link.NoHost, ServiceFailureMessages.NotConfigured)]
    [InlineData(Link.Answers413, ServiceFailureMessages.TooLarge)]
    public void ThePartnerDialogSaysWhyItsRequestWasNotSent(Link link, string message)
    {
        Connect(link);
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        host.Frame();
        Get<Button>("Partner").Click();
        var form = World.Find<BecomePartnerFormBehaviour>()!;
        form.Name!.Text = "Timber Oy";
        form.Email!.Text = "sales@timber.fi";

        form.Validate();
        Assert.True(EngineLoop.RunUntil(host, () => !form.IsSending, Patience));

        Assert.Equal(message, Get<Label>("Status").Text);
    }

    private void Connect(Link link)
    {
        // The last arm serves three links: Answers413 gets status 413, while Answers500 and
        // NoNetwork get a live peer that would answer 500. With a working address behind
        // NoNetwork, the Offline text can come only from the reachability override below, not from
        // a failed connection.
        var address = link switch
        {
            Link.NoHost => string.Empty,
            Link.ClosedPort => LoopbackPeer.ClosedAddress().ToString(),
            _ => (peer = new LoopbackPeer(_ => LoopbackPeer.Answer(link == Link.Answers413 ? 413 : 500, "refused"))).Address.ToString(),
        };
        NetworkHelper.Configure(new ServiceSettings(address, Salt));
        if (link == Link.NoNetwork)
        {
            NetworkReachability.Override = static () => false;
        }
    }
}
