using Norvale.Engine;

namespace Norvale.TopView;

/// <summary>
/// Connects the plan and the project model: builds the plan from the model when the plan scene
/// starts and writes the plan back into the model with <see cref="Synchronize"/>.
/// </summary>
public sealed class SerializationBehaviour : Behaviour
{
    /// <summary>True once the plan was built from the model; until then the model is never overwritten.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Writes the plan back into the model; harmless at any time, a no-op before the build finished.</summary>
    public static void Synchronize()
    {
        var serializer = World.Find<SerializationBehaviour>();
        if (serializer is null || !serializer.IsInitialized)
        {
            return;
        }

        // Nothing builds the plan yet, so IsInitialized stays false; reading the plan back comes with the plan build.
    }
}
