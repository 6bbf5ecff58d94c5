namespace Norvale.Engine.UI;

/// <summary>
/// Marks a modal panel: while its node is active, nothing drawn below it can be pressed, and a
/// press anywhere on the screen counts as a press on the UI. Its own controls, and anything drawn
/// above it, work as usual.
/// </summary>
public sealed class ModalBlocker : Behaviour
{
}
