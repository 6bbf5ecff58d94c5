/*
 * Holds the handlers behind the console's command names. ConsoleCommandsRegistry finds them by
 * reflection and passes each one the pieces typed after the name; the returned text is logged as
 * the answer. A handler must stay non-public and static, or discovery skips it, and must take
 * string[] and return string, or discovery throws. The handlers keep no state here: they act on
 * stored settings, on live nodes, or on a shared template.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Norvale.Engine;
using Norvale;
using Norvale.Templates;
using Norvale.TopView;

namespace Ostwyn.Console;

/// <summary>The console's commands: each takes the typed arguments and answers one text.</summary>
public static class ConsoleCommandsStorage
{
    public const string InvalidArgument = "Invalid argument";

    [OstwynConsoleMember("clrprfs", "Clears the stored settings. Usage: clrprfs KEY ... removes the keys given; with no parameter removes all ")]
    private static string ConsoleClearStoredSettings(string[] args)
    {
        if (args.Length == 0)
        {
            StoredSettings.DeleteAll();
            return "All stored settings cleared.";
        }

        var text = new StringBuilder("Stored settings keys cleared: [");
        foreach (var key in args)
        {
            StoredSettings.DeleteKey(key);
            // A space follows each key, the last included, so "clrprfs a b" answers "Stored
            // settings keys cleared: [a b ]".
            text.Append(key).Append(' ');
        }

        return text.Append(']').ToString();
    }

    [OstwynConsoleMember("help", "Get help about console usage")]
    private static string ConsoleHelp(string[] args) => ConsoleCommandsRegistry.HelpText();

    [OstwynConsoleMember("cls", "Clear console window")]
    private static string ConsoleClear(string[] args)
    {
        // The typed line is logged before this runs and the answer after it, so "cls" wipes its
        // own command line and leaves "Window cleared" showing.
        foreach (var output in World.FindAll<ConsoleWindowOutputBehaviour>())
        {
            output.ClearWindow();
        }

        return "Window cleared";
    }

    [OstwynConsoleMember("wz", "Set walls Z")]
    private static string WallsZ(string[] args)
    {
        // A missing, unparsable, infinite or NaN argument gives null here, so no position is
        // touched unless the number is finite.
        if (NumberArgument(args) is not { } z)
        {
            return InvalidArgument;
        }

        var assets = World.FindAll<TopViewAssetBehaviour>();
        foreach (var asset in assets)
        {
            var transform = asset.Node.Transform;
            var position = transform.LocalPosition;
            transform.LocalPosition = new Vector3(position.X, position.Y, z);
        }

        return string.Format(CultureInfo.CurrentCulture, "Set Z value for {0} objects to {1}", assets.Length, z);
    }

    [OstwynConsoleMember("sw", "Show walls")]
    private static string ShowResources(string[] args)
    {
        if (args.Length == 0 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.CurrentCulture, out var show))
        {
            return InvalidArgument;
        }

        // The template is one asset for the process: every wall made from it from now on follows.
        if (Assets.Load<Template>(InnerWallTemplate.Path) is InnerWallTemplate walls)
        {
            // "sw 1" selects Unconstrained, while "sw 0" and "sw -1" both select None.
            walls.LabelsFixedSide = show > 0 ? FixedSide.Unconstrained : FixedSide.None;
        }

        // Loading the active scene again lets walls be rebuilt from the changed template, since
        // setting the template alone leaves existing walls as they were.
        SceneManager.LoadAsync(SceneManager.ActiveScene.BuildIndex);
        return "Showing lines";
    }

    [OstwynConsoleMember("arscale", "Scaling in ar")]
    private static string ARScale(string[] args) => "Scale changed";

    /// <summary>The first argument as a number in the device's format, or null.</summary>
    private static float? NumberArgument(string[] args) =>
        args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.CurrentCulture, out var value) && float.IsFinite(value) ? value : null;
}
