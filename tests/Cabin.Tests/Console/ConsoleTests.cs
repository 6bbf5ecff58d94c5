/*
 * Tests the text console from its command registry up to its panel. Some tests call the registry
 * directly and check the answer and its effect on stored settings or plan objects. Others build a
 * ConsoleRig and invoke the field's OnEndEdit, as the end of an edit would, then read the output
 * lines. Frames are advanced by hand through the host, because what counts as one submission
 * depends on the frame it falls in.
 */
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;
using System.Numerics;
using Norvale.TopView;
using Ostwyn.Console;

namespace Norvale.Cabin.Tests.Console;

public sealed class ConsoleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so each one starts with a fresh
    /// engine and reset app statics. It must exist before a test makes nodes or a rig.
    /// </summary>
    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void HelpListsEveryCommandInNameOrderBetweenItsHeadingAndItsClosingLine()
    {
        var help = ConsoleCommandsRegistry.InvokeCommand("help", []);

        Assert.StartsWith("\nAll commands list.\n", help);
        Assert.EndsWith("\n\n Please, add custom commands in ConsoleCommandsStorage", help);
        // A command's line reads "name :: description", so the part before the separator is its
        // name; the heading and closing line have no separator and drop out.
        var names = help.Split('\n').Where(l => l.Contains(" :: ", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(" :: ", StringComparison.Ordinal)]).ToArray();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Equal("arscale", names[0]);
        Assert.Contains("cls :: Clear console window", help.Split('\n'));
        Assert.Contains("help :: Get help about console usage", help.Split('\n'));
        Assert.EndsWith(" ", ConsoleCommandsRegistry.GetCommandsAndDescriptions().Single(l => l.StartsWith("clrprfs :: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The lookup ignores neither case nor a trailing space, and the answer repeats the name
    /// exactly as it was given.
    /// </summary>
    [Theory]
    [InlineData("Help")]
    [InlineData("")]
    [InlineData("help ")]
    [InlineData("drop")]
    public void ANameThatIsNoCommandAnswersThatItIsNotDefined(string name)
    {
        Assert.Equal($"OstwynConsole::Command {name} is not defined.", ConsoleCommandsRegistry.InvokeCommand(name, []));
    }

    [Fact]
    public void ClearingStoredSettingsRemovesAllOfThemOrExactlyTheKeysGiven()
    {
        StoredSettings.SetInt(Constants.userRegistrationKey, 1);
        StoredSettings.SetString("a", "1");
        StoredSettings.SetString("b", "2");
        StoredSettings.SetString("c", "3");

        var some = ConsoleCommandsRegistry.InvokeCommand("clrprfs", ["a", "b"]);
        // Each key is followed by a space, the last one too, hence "[a b ]".
        Assert.EndsWith("[a b ]", some);
        Assert.Equal(new[] { "c", Constants.userRegistrationKey }, new[] { "a", "b", "c", Constants.userRegistrationKey }.Where(StoredSettings.HasKey));

        ConsoleCommandsRegistry.InvokeCommand("clrprfs", []);
        Assert.False(StoredSettings.HasKey("c"));
        // A missing key reads as 0, so the stored 1 is gone.
        Assert.Equal(0, StoredSettings.GetInt(Constants.userRegistrationKey));
    }

    [Fact]
    public void TheRegistryTakesOnlyNonPublicStaticMarkedOperationsAndRefusesANameDefinedTwice()
    {
        var found = ConsoleCommandsRegistry.Discover([typeof(SampleCommands)]);
        Assert.Equal(new[] { "hidden" }, found.Keys);

        // Each type passes or fails on its own terms: the first pair clashes over the name
        // "hidden", while the last has a marked method that takes no arguments.
        Assert.Throws<InvalidOperationException>(() => ConsoleCommandsRegistry.Discover([typeof(SampleCommands), typeof(TwiceDefined)]));
        Assert.Throws<InvalidOperationException>(() => ConsoleCommandsRegistry.Discover([typeof(WrongShape)]));
    }

    [Fact]
    public void AnEnteredLineShowsTheCommandAndItsAnswerEmptiesTheFieldAndJoinsTheHistory()
    {
        var console = ConsoleRig.Build();

        console.Field.Text = "arscale now";
        // The first word is the command and "now" is its argument, yet the output shows the whole
        // line as it was entered.
        console.Field.OnEndEdit.Invoke(console.Field.Text);

        Assert.Equal(new[] { "arscale now", "Scale changed" }, console.Lines());
        Assert.Equal(string.Empty, console.Field.Text);
        Assert.Equal(new[] { "> arscale now", "< Scale changed" }, console.LineKinds());
    }

    [Fact]
    public void PiecesSplitAtEverySingleSpaceAndEmptyPiecesStayArguments()
    {
        StoredSettings.SetString(string.Empty, "x");
        StoredSettings.SetString("a", "x");
        var console = ConsoleRig.Build();

        // The two spaces give the pieces "clrprfs", "" and "a". Both arguments are listed with a
        // space after each, so the answer ends in "[ a ]".
        console.Field.OnEndEdit.Invoke("clrprfs  a");

        Assert.EndsWith("[ a ]", console.Lines()[1]);
        Assert.False(StoredSettings.HasKey("a"));
    }

    [Fact]
    public void TheSubmitButtonRunsTheCommandOnceAlthoughTheFieldAlsoEndsItsEditInThatFrame()
    {
        var console = ConsoleRig.Build();
        console.Field.Text = "arscale";

        console.Input.ManualCommandInput();
        // This call carries the full text, so only its falling in the same frame as the button
        // press keeps it from running. After the next frame the same call counts as a new entry,
        // which makes two pairs of lines in all.
        console.Field.OnEndEdit.Invoke("arscale");
        host.Frame();
        console.Field.OnEndEdit.Invoke("arscale");

        Assert.Equal(new[] { "arscale", "Scale changed", "arscale", "Scale changed" }, console.Lines());
    }

    [Fact]
    public void APressOnTheSubmitButtonThatEndedTheEditFirstRunsTheCommandOnce()
    {
        var console = ConsoleRig.Build();
        console.Field.Text = "arscale";

        console.Field.OnEndEdit.Invoke(console.Field.Text);
        host.Frame();
        // The first run has already emptied the field, so this press finds nothing to run and must
        // add no lines.
        console.Input.ManualCommandInput();

        Assert.Equal(new[] { "arscale", "Scale changed" }, console.Lines());
    }

    [Fact]
    public void ClsRemovesEveryEarlierOutputLineAndItsOwnCommandLineAndKeepsItsAnswer()
    {
        var console = ConsoleRig.Build();
        console.Field.OnEndEdit.Invoke("help");
        host.Frame();

        console.Field.OnEndEdit.Invoke("cls");
        host.Frame();

        // Entering "help" and "cls" gives two lines each. Of these four, only the answer to "cls"
        // may remain.
        Assert.Equal(new[] { "Window cleared" }, console.Lines());
    }

    [Fact]
    public void TheArrowKeysWalkTheHistoryUpRoundToTheOldestAndDownToTheOldest()
    {
        var console = ConsoleRig.Build();
        foreach (var line in new[] { "a", "b", "c" })
        {
            console.Field.OnEndEdit.Invoke(line);
        }

        var keys = new InputDriver(host.Runtime);
        var seen = new List<string>();
        foreach (var key in new[] { Key.Up, Key.Up, Key.Up, Key.Up, Key.Down, Key.Down })
        {
            keys.TapKey(key);
            seen.Add(console.Field.Text);
        }

        // The history holds a, b, c at 0 to 2 and the index starts at 0. Up adds one: 1 is b, 2 is
        // c, 3 wraps to 0 for a, then 1 is b again. Down takes one off: 0 is a, and -1 becomes 0,
        // so a stays.
        Assert.Equal(new[] { "b", "c", "a", "b", "a", "a" }, seen);
    }

    /// <summary>
    /// With three entries the valid indexes are 0 to 2. Both ends wrap to 0, so stepping below the
    /// oldest entry does not lead to the newest.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void TheHistoryIndexWrapsToZeroOutsideTheHistory(int value, int expected)
    {
        var console = ConsoleRig.Build();
        foreach (var line in new[] { "a", "b", "c" })
        {
            console.Field.OnEndEdit.Invoke(line);
        }

        console.History.CurrentCommandIndexWrapper = value;

        Assert.Equal(expected, console.History.CurrentCommandIndexWrapper);
    }

    [Fact]
    public void WzSetsTheDepthOfEveryPlanObjectAndSaysHowMany()
    {
        var assets = Enumerable.Range(0, 4).Select(i => new Node($"asset {i}").AddComponent<PlainAsset>()).ToArray();
        assets[0].Node.Transform.LocalPosition = new Vector3(1, 2, -5);
        // An inactive object is neither counted nor moved, so the answer says 4 although five
        // assets exist.
        var hidden = new Node("hidden").AddComponent<PlainAsset>();
        hidden.Node.SetActive(false);

        var answer = ConsoleCommandsRegistry.InvokeCommand("wz", ["0.5"]);

        Assert.Equal("Set Z value for 4 objects to 0.5", answer);
        Assert.Equal(new Vector3(1, 2, 0.5f), assets[0].Node.Transform.LocalPosition);
        Assert.All(assets, a => Assert.Equal(0.5f, a.Node.Transform.LocalPosition.Z));
        Assert.Equal(0f, hidden.Node.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// No argument at all, a word and an empty text are refused, and so is NaN, which .NET's float
    /// parsing would accept. The depth must then stay as it was.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("deep")]
    [InlineData("NaN")]
    [InlineData("")]
    public void WzWithoutANumberAnswersInvalidArgument(params string[] args)
    {
        var asset = new Node("asset").AddComponent<PlainAsset>();

        Assert.Equal("Invalid argument", ConsoleCommandsRegistry.InvokeCommand("wz", args));
        Assert.Equal(0f, asset.Node.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// The smallest asset that can be put on a node. Its overrides do nothing, so a changed
    /// position can only come from the command under test.
    /// </summary>
    private sealed class PlainAsset : TopViewAssetBehaviour
    {
        public override void EndCreation()
        {
        }

        public override void Rotate()
        {
        }

        public override void MoveIfPossible(Vector3 position)
        {
        }
    }

    /// <summary>
    /// One private and one public command, so that a search of this type shows which of them is
    /// picked up.
    /// </summary>
    private static class SampleCommands
    {
        [OstwynConsoleMember("hidden", "found")]
        private static string Hidden(string[] args) => "hidden";

        [OstwynConsoleMember("shown", "public ones are not looked at")]
        public static string Shown(string[] args) => "shown";
    }

    /// <summary>
    /// Valid on its own; it only clashes when searched together with SampleCommands.
    /// </summary>
    private static class TwiceDefined
    {
        [OstwynConsoleMember("hidden", "again")]
        private static string Again(string[] args) => "again";
    }

    private static class WrongShape
    {
        [OstwynConsoleMember("bad", "no arguments")]
        private static string Bad() => "bad";
    }
}
