using Dunmark.Commands;
using Norvale.Engine;

namespace Norvale.TopView.Commands;

/// <summary>A door's or window's swing mirrored by the rotate button: undo mirrors it back. An opening gone since does nothing but keeps its step.</summary>
public sealed class SwingFlippedCommand : ICommand
{
    public readonly TopViewAssetBehaviour opening;

    public SwingFlippedCommand(TopViewAssetBehaviour opening) => this.opening = opening;

    // Mirroring twice gives the swing back, so undo mirrors again.
    public void Execute() => Flip();

    public void Undo() => Flip();

    private void Flip()
    {
        if (!opening.IsAlive())
        {
            return;
        }

        opening.Rotate();
        SerializationBehaviour.Synchronize();
        UpdateHubBehaviour.TriggerUpdateAll();
    }
}
