using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;
using System.Numerics;
using Norvale.TopView;
using Ostwyn.Console;

namespace Norvale.Cabin.Tests.Console;

public sealed class ConsoleTests : IDisposable
{
    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Help_lists_every_command_in_name_order_between_its_heading_and_its_closing_line()
    {
        var help = ConsoleCommandsRegistry.InvokeCommand("help", []);

        Assert.StartsWith("\nAll commands list.\n", help);
        Assert.EndsWith("\n\n Please, add custom commands in ConsoleCommandsStorage", help);
        var names = help.Split('\n').Where(l => l.Contains(" :: ", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(" :: ", StringComparison.Ordinal)]).ToArray();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Equal("arscale", names[0]);
        Assert.Contains("cls :: Clear console window", help.Split('\n'));
        Assert.Contains("help :: Get help about console usage", help.Split('\n'));
        Assert.EndsWith(" ", ConsoleCommandsRegistry.GetCommandsAndDescriptions().Single(l => l.StartsWith("clrprfs :: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Help")]
    [InlineData("")]
    [InlineData("help ")]
    [InlineData("drop")]
    public void A_name_that_is_no_command_answers_that_it_is_not_defined(string name)
    {
        Assert.Equal($"OstwynConsole::Command {name} is not defined.", ConsoleCommandsRegistry.InvokeCommand(name, []));
    }

    [Fact]
    public void Clearing_stored_settings_removes_all_of_them_or_exactly_the_keys_given()
    {
        StoredSettings.SetInt(Constants.userRegistrationKey, 1);
        StoredSettings.SetString("a", "1");
        StoredSettings.SetString("b", "2");
        StoredSettings.SetString("c", "3");

        var some = ConsoleCommandsRegistry.InvokeCommand("clrprfs", ["a", "b"]);
        Assert.EndsWith("[a b ]", some);
        Assert.Equal(new[] { "c", Constants.userRegistrationKey }, new[] { "a", "b", "c", Constants.userRegistrationKey }.Where(StoredSettings.HasKey));

        ConsoleCommandsRegistry.InvokeCommand("clrprfs", []);
        Assert.False(StoredSettings.HasKey("c"));
        Assert.Equal(0, StoredSettings.GetInt(Constants.userRegistrationKey));
    }

    [Fact]
    public void The_registry_takes_only_non_public_static_marked_operations_and_refuses_a_name_defined_twice()
    {
        var found = ConsoleCommandsRegistry.Discover([typeof(SampleCommands)]);
        Assert.Equal(new[] { "hidden" }, found.Keys);

        Assert.Throws<InvalidOperationException>(() => ConsoleCommandsRegistry.Discover([typeof(SampleCommands), typeof(TwiceDefined)]));
        Assert.Throws<InvalidOperationException>(() => ConsoleCommandsRegistry.Discover([typeof(WrongShape)]));
    }

    [Fact]
    public void An_entered_line_shows_the_command_and_its_answer_empties_the_field_and_joins_the_history()
    {
        var console = ConsoleRig.Build();

        console.Field.Text = "arscale now";
        console.Field.OnEndEdit.Invoke(console.Field.Text);

        Assert.Equal(new[] { "arscale now", "Scale changed" }, console.Lines());
        Assert.Equal(string.Empty, console.Field.Text);
        Assert.Equal(new[] { "> arscale now", "< Scale changed" }, console.LineKinds());
    }

    [Fact]
    public void Pieces_split_at_every_single_space_and_empty_pieces_stay_arguments()
    {
        StoredSettings.SetString(string.Empty, "x");
        StoredSettings.SetString("a", "x");
        var console = ConsoleRig.Build();

        console.Field.OnEndEdit.Invoke("clrprfs  a");

        Assert.EndsWith("[ a ]", console.Lines()[1]);
        Assert.False(StoredSettings.HasKey("a"));
    }

    [Fact]
    public void The_submit_button_runs_the_command_once_although_the_field_also_ends_its_edit_in_that_frame()
    {
        var console = ConsoleRig.Build();
        console.Field.Text = "arscale";

        console.Input.ManualCommandInput();
        console.Field.OnEndEdit.Invoke("arscale");
        host.Frame();
        console.Field.OnEndEdit.Invoke("arscale");

        Assert.Equal(new[] { "arscale", "Scale changed", "arscale", "Scale changed" }, console.Lines());
    }

    [Fact]
    public void A_press_on_the_submit_button_that_ended_the_edit_first_runs_the_command_once()
    {
        var console = ConsoleRig.Build();
        console.Field.Text = "arscale";

        console.Field.OnEndEdit.Invoke(console.Field.Text);
        host.Frame();
        console.Input.ManualCommandInput();

        Assert.Equal(new[] { "arscale", "Scale changed" }, console.Lines());
    }

    [Fact]
    public void Cls_removes_every_earlier_output_line_and_its_own_command_line_and_keeps_its_answer()
    {
        var console = ConsoleRig.Build();
        console.Field.OnEndEdit.Invoke("help");
        host.Frame();

        console.Field.OnEndEdit.Invoke("cls");
        host.Frame();

        Assert.Equal(new[] { "Window cleared" }, console.Lines());
    }

    [Fact]
    public void The_arrow_keys_walk_the_history_up_round_to_the_oldest_and_down_to_the_oldest()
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

        Assert.Equal(new[] { "b", "c", "a", "b", "a", "a" }, seen);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void The_history_index_wraps_to_zero_outside_the_history(int value, int expected)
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
    public void Wz_sets_the_depth_of_every_plan_object_and_says_how_many()
    {
        var assets = Enumerable.Range(0, 4).Select(i => new Node($"asset {i}").AddComponent<PlainAsset>()).ToArray();
        assets[0].Node.Transform.LocalPosition = new Vector3(1, 2, -5);
        var hidden = new Node("hidden").AddComponent<PlainAsset>();
        hidden.Node.SetActive(false);

        var answer = ConsoleCommandsRegistry.InvokeCommand("wz", ["0.5"]);

        Assert.Equal("Set Z value for 4 objects to 0.5", answer);
        Assert.Equal(new Vector3(1, 2, 0.5f), assets[0].Node.Transform.LocalPosition);
        Assert.All(assets, a => Assert.Equal(0.5f, a.Node.Transform.LocalPosition.Z));
        Assert.Equal(0f, hidden.Node.Transform.LocalPosition.Z);
    }

    [Theory]
    [InlineData()]
    [InlineData("deep")]
    [InlineData("NaN")]
    [InlineData("")]
    public void Wz_without_a_number_answers_invalid_argument(params string[] args)
    {
        var asset = new Node("asset").AddComponent<PlainAsset>();

        Assert.Equal("Invalid argument", ConsoleCommandsRegistry.InvokeCommand("wz", args));
        Assert.Equal(0f, asset.Node.Transform.LocalPosition.Z);
    }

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

    private static class SampleCommands
    {
        [OstwynConsoleMember("hidden", "found")]
        private static string Hidden(string[] args) => "hidden";

        [OstwynConsoleMember("shown", "public ones are not looked at")]
        public static string Shown(string[] args) => "shown";
    }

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
