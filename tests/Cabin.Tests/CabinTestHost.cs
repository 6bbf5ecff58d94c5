using Norvale.Engine;
using Norvale.Engine.Testing;

namespace Norvale.Cabin.Tests;

/// <summary>A fresh engine instance with the app installed and every app static back at its start value.</summary>
public sealed class CabinTestHost : IDisposable
{
    public CabinTestHost(bool withDataFolder = true)
    {
        Host = new HeadlessHost(withDataFolder);
        CabinApp.ResetStatics();
        CabinApp.Install();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string DataPath => Host.DataPath;

    public void Frame(float deltaTime = 0.02f) => Host.Frame(deltaTime);

    public void RunFixedSteps(int count) => Host.RunFixedSteps(count);

    public void RunSeconds(float seconds, float frameTime = 0.02f) => Host.RunSeconds(seconds, frameTime);

    public void Dispose()
    {
        CabinApp.ResetStatics();
        Host.Dispose();
    }
}
