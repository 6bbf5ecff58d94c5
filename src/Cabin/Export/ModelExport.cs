using Norvale.Engine;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.VolumetricView;

namespace Norvale.Export;

/// <summary>What a save of the 3D view's picture or model did: the message the dialog shows.</summary>
public sealed record ViewExportResult(bool Succeeded, string Message);

/// <summary>
/// The building of the 3D view as a glTF binary: from the view on screen, or from the model
/// alone (the send and the command line), by building the 3D view in an engine instance of its
/// own, so nothing of the scene on screen changes.
/// </summary>
public static class ModelExport
{
    public const string Extension = ".glb";

    /// <summary>What a save of it is called in its messages.</summary>
    public const string What = "the 3D model";

    /// <summary>Game time the 3D view runs before it is read: its content, inner walls and doorways have settled by then.</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>The frames of that settling, off screen: few and long, the fixed steps run all the same.</summary>
    private const float SettleFrameTime = 0.1f;

    /// <summary>The glb of the 3D view built in the current engine instance, or null when no building stands there.</summary>
    public static byte[]? FromScene(string? projectName)
    {
        var building = World.Find<BuildingInitializeBehaviour>();
        return building is null ? null : GlbWriter.Write(ModelParts.Collect(building.Node), SceneName(projectName));
    }

    /// <summary>The glb of <paramref name="cabin"/>'s building (see <see cref="PartsFromModel"/>).</summary>
    public static byte[] FromModel(CurrentCabin cabin) => GlbWriter.Write(PartsFromModel(cabin), SceneName(cabin.ProjectName));

    /// <summary>
    /// The parts of <paramref name="cabin"/>'s building: its 3D view is built, settled and read in
    /// an instance of its own. The 3D view is built from the shared project model, which it must
    /// be. The parts are plain data: <see cref="GlbWriter"/> may write them on another thread.
    /// </summary>
    public static List<ModelPart> PartsFromModel(CurrentCabin cabin)
    {
        ArgumentNullException.ThrowIfNull(cabin);
        if (!ReferenceEquals(cabin, CabinApp.Cabin))
        {
            throw new ArgumentException("The 3D view is built from the shared project model; another model cannot be exported.", nameof(cabin));
        }

        var previous = Runtime.Current;
        var runtime = new Runtime();
        Runtime.Current = runtime;
        try
        {
            CabinApp.Install();
            runtime.Scenes.LoadImmediate(VolumeScene.BuildIndex);
            runtime.RunSeconds(SettleSeconds, SettleFrameTime);
            var building = World.Find<BuildingInitializeBehaviour>() ?? throw new InvalidOperationException("The 3D view built no building.");
            return ModelParts.Collect(building.Node);
        }
        finally
        {
            Runtime.Current = previous;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> whole or not at all; never throws for a file that cannot be written.</summary>
    public static ViewExportResult Save(string path, Func<byte[]> bytes, string what)
    {
        try
        {
            var content = bytes();
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            AtomicFile.WriteAllBytes(path, content);
            return new ViewExportResult(true, $"Saved {what} to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Saving {what} to {path} failed: {e}");
            return new ViewExportResult(false, $"Could not save {what} to {path}: {e.Message}");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the user hears that nothing was written.
            Debug.LogException(e);
            return new ViewExportResult(false, $"The {what} could not be made: {e.Message}");
        }
    }

    /// <summary>The glTF scene's name: the project's.</summary>
    public static string SceneName(string? projectName) => string.IsNullOrWhiteSpace(projectName) ? GlbWriter.RootName : projectName.Trim();
}
