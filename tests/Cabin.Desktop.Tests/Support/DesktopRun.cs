namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>How one run of the desktop program ended.</summary>
public readonly record struct DesktopRun(int ExitCode, string Output, string Errors)
{
    public string AllText => Output + Errors;

    public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}
