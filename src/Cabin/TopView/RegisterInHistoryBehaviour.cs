using Dunmark.Commands;
using Norvale.Engine;
using Norvale.TopView.Commands;

namespace Norvale.TopView;

/// <summary>Makes the creation of its object one history step, whose undo hides the object.</summary>
public sealed class RegisterInHistoryBehaviour : Behaviour
{
    protected override void Start() =>
        CommandExecutor.QueueCommand(new NodeActivatedCommand(Node, reversed: false), executeImmediately: true);
}
