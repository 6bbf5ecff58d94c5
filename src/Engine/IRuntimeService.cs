namespace Norvale.Engine;

/// <summary>A service that needs the engine instance it was installed in (its clocks, its sets).</summary>
public interface IRuntimeService
{
    /// <summary>Called once when the service is installed.</summary>
    void Attach(Runtime runtime);
}
