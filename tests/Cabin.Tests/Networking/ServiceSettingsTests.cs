/*
 * Pins how the service host, login salt and request timeout are settled. ParseHost is tried alone
 * on raw text, while Resolve receives the arguments, an environment lookup and a folder, so the
 * tests choose what each source says without changing the real environment. Settings files are
 * written to a temporary folder, except in the last test, which reads from the test binaries' own
 * directory.
 */
using Norvale.Networking;

namespace Norvale.Cabin.Tests.Networking;

public sealed class ServiceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees a settings file left by
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("norvale-settings").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A bare name gets https, and path and query are dropped while the port stays. Plain http
    /// passes for the loopback forms but not for maker.example, and a user name and password in the
    /// address are refused.
    /// </summary>
    [Theory]
    [InlineData("maker.example", "https://maker.example/")]
    [InlineData("https://maker.example:8443/some/path?q=1", "https://maker.example:8443/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080/")]
    [InlineData("http://maker.example", null)]
    [InlineData("ftp://maker.example", null)]
    [InlineData("https://user:pw@maker.example", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("https://", null)]
    public void OnlyHttpsOrPlainHttpToThisMachineIsAServiceHost(string text, string? expected)
    {
        var host = ServiceSettings.ParseHost(text, out var problem);

        Assert.Equal(expected, host?.ToString());
        Assert.Equal(expected is null, problem is not null);
    }

    [Fact]
    public void TheCommandLineBeatsTheEnvironmentWhichBeatsTheFileBesideTheExecutable()
    {
        File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), "{\"ServiceHost\":\"file.example\",\"LoginSalt\":\"filesalt1234\"}");
        // The environment holds just the host, so the salt must still come from the file: each
        // setting falls through the sources separately.
        var environment = new Dictionary<string, string> { [ServiceSettings.HostVariable] = "env.example" };

        var fromFile = ServiceSettings.Resolve([], _ => null, folder);
        var fromEnvironment = ServiceSettings.Resolve([], environment.GetValueOrDefault, folder);
        var fromCommandLine = ServiceSettings.Resolve(["--scene", "1", "--service-host", "http://127.0.0.1:9", "--login-salt", "argsalt12345"], environment.GetValueOrDefault, folder);

        Assert.Equal(("https://file.example/", "filesalt1234"), (fromFile.Host?.ToString(), fromFile.LoginSalt));
        Assert.Equal(("https://env.example/", "filesalt1234"), (fromEnvironment.Host?.ToString(), fromEnvironment.LoginSalt));
        Assert.Equal(("http://127.0.0.1:9/", "argsalt12345"), (fromCommandLine.Host?.ToString(), fromCommandLine.LoginSalt));
        Assert.Equal(ServiceSettings.DefaultRequestTimeout, fromFile.RequestTimeout);
        Assert.Equal(TimeSpan.FromSeconds(30), ServiceSettings.DefaultRequestTimeout);
    }

    [Fact]
    public void ABrokenSettingsFileLeavesTheHostUnsetAndTheProgramRunning()
    {
        File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), "{ not json");

        var settings = ServiceSettings.Resolve([], _ => null, folder);

        Assert.Null(settings.Host);
        Assert.NotNull(settings.HostProblem);
    }

    [Fact]
    public void TheShippedSettingsFileHoldsTheSaltAndNoHost()
    {
        // The lookup returns null, so a host variable set on the machine running the tests cannot
        // affect the result.
        var shipped = ServiceSettings.Resolve([], _ => null, AppContext.BaseDirectory);

        Assert.Equal(12, shipped.LoginSalt.Length);
        Assert.Null(shipped.Host);
    }
}
