/*
 * Checks the undo and redo history that CommandExecutor keeps in static state, first with commands
 * that only write to a log, then with commands that change a real node. The tests compare absolute
 * counts, so each case has to begin with an empty history. The log shows which commands ran and in
 * what order, while the counts show which stack each one ended on.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.TopView.Commands;

namespace Norvale.Cabin.Tests.Plan;

public sealed class HistoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so host and log are never shared
    /// between cases.
    /// </summary>
    private readonly CabinTestHost host = new(withDataFolder: false);
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each step: "A"/"B"/"C" records that command, "u" undoes, "r" redoes; the log lists what ran.
    /// A new command empties what could be redone.
    /// </summary>
    [Theory]
    [InlineData("u r", "", 0, 0)]
    [InlineData("A B u u", "A B -B -A", 0, 2)]
    [InlineData("A B u u r r", "A B -B -A A B", 2, 0)]
    [InlineData("A u B r", "A -A B", 1, 0)]
    [InlineData("A u u u r r", "A -A A", 1, 0)]
    [InlineData("A B C u u B", "A B C -C -B B", 2, 0)]
    [InlineData("A B u u r B r", "A B -B -A A B", 2, 0)]
    public void UndoAndRedoWalkTheTwoStacks(string steps, string expected, int completed, int redo)
    {
        // In "A u u u r r" only the first undo finds a command; the other two log nothing and
        // leave the redo count at 1, so one redo runs A again and the second does nothing.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "u": CommandExecutor.UndoCommand(); break;
                case "r": CommandExecutor.RedoCommand(); break;
                default: CommandExecutor.QueueCommand(new Recording(step, log), executeImmediately: true); break;
            }
        }

        Assert.Equal(expected, string.Join(' ', log));
        Assert.Equal(completed, CommandExecutor.CompletedCommandsCount);
        Assert.Equal(redo, CommandExecutor.RedoCommandsCount);
        // Commands run immediately must not stay queued as well.
        Assert.Equal(0, CommandExecutor.CommandsCount);
    }

    [Fact]
    public void ClearingTheHistoryKeepsWhatCanBeRedone()
    {
        CommandExecutor.QueueCommand(new Recording("A", log), true);
        CommandExecutor.QueueCommand(new Recording("B", log), true);
        CommandExecutor.UndoCommand();
        // At this point A is completed and B can be redone. Clearing drops only A, so the next
        // undo logs nothing and the redo still runs B.
        CommandExecutor.ClearHistory();
        CommandExecutor.UndoCommand();
        CommandExecutor.RedoCommand();

        Assert.Equal("A B -B B", string.Join(' ', log));
        // With nothing queued, executing throws, whereas undo and redo on empty stacks return
        // quietly.
        Assert.Throws<InvalidOperationException>(CommandExecutor.ExecuteCommand);
    }

    [Fact]
    public void DeletionAndMoveCommandsRestoreTheSameNodeAndGoQuietWhenItIsGone()
    {
        var node = new Node("Door");
        // Reversed, the command deactivates the node on execute and activates it on undo.
        var deletion = new NodeActivatedCommand(node, reversed: true);
        CommandExecutor.QueueCommand(deletion, true);
        Assert.False(node.ActiveSelf);
        CommandExecutor.UndoCommand();
        Assert.True(node.ActiveSelf);

        var move = new TransformChangedCommand(new Vector3(1, 2, -5), new Vector3(3, 2, -5), node);
        CommandExecutor.QueueCommand(move, true);
        Assert.Equal(new Vector3(3, 2, -5), node.Transform.Position);
        EngineObject.Destroy(node);
        host.Frame();

        CommandExecutor.UndoCommand();
        Assert.Equal(0, CommandExecutor.CompletedCommandsCount);
        // Undoing on a destroyed node must not throw, and the move still changes stacks. The count
        // is 1, not 2, because queueing the move discarded the undone deletion.
        Assert.Equal(1, CommandExecutor.RedoCommandsCount);
    }

    [Fact]
    public void TheHistoryOutlivesASceneChange()
    {
        CommandExecutor.QueueCommand(new Recording("A", log), true);
        host.Runtime.Scenes.LoadImmediate(0);
        CommandExecutor.UndoCommand();
        Assert.Equal("A -A", string.Join(' ', log));
    }

    private sealed class Recording(string name, List<string> log) : ICommand
    {
        public void Execute() => log.Add(name);

        public void Undo() => log.Add("-" + name);
    }
}
