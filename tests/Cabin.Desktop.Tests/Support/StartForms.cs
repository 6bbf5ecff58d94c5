namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>The start scene's forms in the 1280 x 800 window, and a new project's way from them to its plan.</summary>
public static class StartForms
{
    public const int ToLoginX = 385, ToLoginY = 572;
    public const int LoginFieldX = 385, LoginFieldY = 279, PasswordFieldY = 353;
    public const int StartButtonX = 385, StartButtonY = 521;

    // The building panel's Apply button, beside its text.
    public const int SizeApplyX = 745, SizeApplyY = 548;

    public static bool IsButtonGreen((byte R, byte G, byte B) c) => c.G > c.R + 20 && c.G > c.B + 10 && c.G < 140;

    /// <summary>Waits for the project form, whose start button shows once a login went to the service and back.</summary>
    public static bool WaitForProjectForm(WindowDriver window, TempFolder temp) =>
        WindowDriver.WaitFor(() => IsButtonGreen(window.Capture(temp.File("project-form.png")).At(StartButtonX, StartButtonY)), TimeSpan.FromSeconds(20));

    /// <summary>
    /// Fills in the project form, applies the building size the new project asks for as it
    /// stands, and waits for the plan's left outer wall.
    /// </summary>
    public static void OpenNewPlan(WindowDriver window, TempFolder temp, string projectName, string email)
    {
        window.Type(projectName);
        window.Key("Tab");
        window.Type(email);
        window.Key("Return");
        Assert.True(
            WindowDriver.WaitFor(() => IsButtonGreen(window.Capture(temp.File("size.png")).At(SizeApplyX, SizeApplyY)), TimeSpan.FromSeconds(15)),
            "the new project did not ask for its size\n" + window);
        window.Click(SizeApplyX, SizeApplyY);
        Assert.True(
            WindowDriver.WaitFor(() => Plan.PlanWindowTests.IsWallInk(window.Capture(temp.File("plan.png")).At(417, 400)), TimeSpan.FromSeconds(15)),
            "the plan did not open\n" + window);
    }
}
