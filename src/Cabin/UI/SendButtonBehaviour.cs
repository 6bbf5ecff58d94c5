using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.Networking;
using Norvale.TopView;
using Norvale.TopView.Components;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// Sends the open project to the maker: its summary goes to the log, the comment labels are
/// numbered for a 1024 x 768 screenshot of the whole plan and hidden again, and the project is posted.
/// The status shows the upload's progress ("Sending… 45 %") and the outcome, a failure with its
/// cause (no service set up, offline, no answer, too large, a service error); a failed send can be
/// tried again.
/// </summary>
public sealed class SendButtonBehaviour : CabinDependantBehaviour
{
    public const int ScreenshotWidth = 1024;
    public const int ScreenshotHeight = 768;
    public const string SendText = "Send";
    public const string RetryText = "Try again";
    public const string SendingMessage = "Sending…";
    public const string ProgressFormat = SendingMessage + " {0} %";
    public const string SentMessage = "Sent. The maker has received your project.";

    public EventHook OnRequestBegan { get; } = new();

    public EventHook OnRequestDone { get; } = new();

    public EventHook OnRequestFail { get; } = new();

    /// <summary>The send button; switched off while a send is on its way.</summary>
    public Button? Button;

    /// <summary>Where progress and outcome are shown; optional.</summary>
    public Label? Status;

    /// <summary>Opened by a send while nobody is logged in; without one the send goes at once.</summary>
    public ModalPanelBehaviour? LoginPrompt;

    public bool IsSending { get; private set; }

    // The customer chose to send without an account: this plan's sends ask no more.
    private bool withoutLogin;

    public void Send()
    {
        if (IsSending)
        {
            return;
        }

        if (!Entities.User.IsLoggedIn && !withoutLogin && LoginPrompt is not null && LoginPrompt.IsAlive())
        {
            LoginPrompt.Open();
            return;
        }

        SerializationBehaviour.Synchronize();
        Debug.Log(CsvStringBuilder.AsCSVString(CabinSettings));

        var labels = World.FindAll<LabelDisableBehaviour>();
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i].Label.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            labels[i].Toggle(true);
        }

        string screenshot;
        try
        {
            screenshot = TakeScreenshot();
        }
        finally
        {
            foreach (var label in labels)
            {
                label.Toggle(false);
            }
        }

        SetSending(true, SendingMessage);
        OnRequestBegan.Invoke();
        NetworkHelper.SendProject(CabinSettings, screenshot, Failed, Done, ShowProgress);
    }

    /// <summary>Sends without a login: the maker gets the project with its e-mail and phone.</summary>
    public void SendWithoutLogin()
    {
        withoutLogin = true;
        LoginPrompt?.Close();
        Send();
    }

    private static string TakeScreenshot()
    {
        var marker = World.Find<ScreenShotCameraComponent>();
        var camera = marker?.Node.GetComponent<Camera>();
        if (camera is null)
        {
            Debug.LogWarning("SendButtonBehaviour::No screenshot: the scene has no screenshot camera.");
            return string.Empty;
        }

        // The maker gets the whole plan with its dimensions, not the part the window shows.
        var fit = marker!.Node.GetComponent<PlanFitBehaviour>();
        return fit is null
            ? ScreenShotHelper.GetScreenshotString(camera, ScreenshotWidth, ScreenshotHeight)
            : fit.InPictureFrame(ScreenshotWidth, ScreenshotHeight, () => ScreenShotHelper.GetScreenshotString(camera, ScreenshotWidth, ScreenshotHeight));
    }

    private void Done()
    {
        SetSending(false, SentMessage);
        OnRequestDone.Invoke();
        NetworkHelper.SendTracking(TrackingType.sent);
    }

    private void ShowProgress(int percent)
    {
        if (Status is not null && !Status.IsDestroyed)
        {
            Status.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ProgressFormat, percent);
        }
    }

    private void Failed(ServiceFailure failure)
    {
        SetSending(false, ServiceFailureMessages.Of(failure));
        if (Button is not null && !Button.IsDestroyed)
        {
            Button.Text = RetryText;
        }

        OnRequestFail.Invoke();
    }

    private void SetSending(bool sending, string message)
    {
        IsSending = sending;
        if (Button is not null && !Button.IsDestroyed)
        {
            Button.Interactable = !sending;
            if (!sending && message == SentMessage)
            {
                Button.Text = SendText;
            }
        }

        if (Status is not null && !Status.IsDestroyed)
        {
            Status.Text = message;
        }
    }
}
