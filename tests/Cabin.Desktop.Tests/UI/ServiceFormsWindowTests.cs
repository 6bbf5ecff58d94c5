using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Cabin.Tests.Networking;
using Norvale.MakerService;

namespace Norvale.Cabin.Desktop.Tests.UI;

/// <summary>
/// The login form and the send button of the real window against the maker's local service:
/// a wrong password marks both fields, the right one leads on to the project form, and the
/// project sent from its plan arrives with a 1024 x 768 screenshot.
/// </summary>
public sealed class ServiceFormsWindowTests
{
    private const int SendX = 1211, SendY = 176;
    private const string TypedPassword = "kuusi & manty 7";

    [SkippableFact]
    public async Task AWrongPasswordShowsOnTheFormTheRightOneLogsInAndASendArrivesWithItsScreenshot()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        await using var service = await MakerServiceFixture.StartAsync(password: TypedPassword);
        using var temp = new TempFolder();
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--data-dir", temp.File("data"), "--service-host", service.Address.ToString(), "--login-salt", MakerServiceFixture.Salt);
        var window = WindowDriver.Find(x, app);
        Thread.Sleep(1500);

        window.Click(StartForms.ToLoginX, StartForms.ToLoginY);
        window.Type(MakerServiceFixture.Login);
        window.Key("Tab");
        window.Type("wrong");
        window.Key("Return");
        Thread.Sleep(1200);
        var refused = window.Capture(temp.File("refused.png"));
        Assert.True(IsMarked(refused.At(StartForms.LoginFieldX, StartForms.LoginFieldY)) && IsMarked(refused.At(StartForms.LoginFieldX, StartForms.PasswordFieldY)), refused.Describe(StartForms.LoginFieldX, StartForms.LoginFieldY) + "\n" + window);

        window.Click(StartForms.LoginFieldX, StartForms.PasswordFieldY);
        window.Key(Enumerable.Repeat("BackSpace", "wrong".Length).ToArray());
        window.Type(TypedPassword);
        window.Key("Return");
        // The login goes to the service and back: a busy machine may take a while.
        Assert.True(StartForms.WaitForProjectForm(window, temp), "the project form did not follow the login\n" + window);

        StartForms.OpenNewPlan(window, temp, "Sauna", "anna@example.fi");

        window.Click(SendX, SendY);
        Assert.True(WindowDriver.WaitFor(() => service.Store.ReceivedProjects().Count == 1, TimeSpan.FromSeconds(10)), "nothing arrived\n" + window);
        var folder = service.Store.ReceivedProjects()[0];
        var screenshot = Png.Load(Path.Combine(folder, ProjectStore.ScreenshotStem + ".png"));
        Assert.Equal((1024, 768), (screenshot.Width, screenshot.Height));
        Assert.True(screenshot.DistinctColours() > 4, "the screenshot is blank");
        Assert.Contains("\"appUserID\":\"" + MakerServiceFixture.UserId + "\"", File.ReadAllText(Path.Combine(folder, ProjectStore.RequestFile)));
    }

    private static bool IsMarked((byte R, byte G, byte B) c) => c.R > c.G + 20;
}
