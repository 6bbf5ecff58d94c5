namespace Norvale.Engine.UI;

/// <summary>
/// What a screen point hits on the UI: the topmost control, or a modal blocker that swallows the
/// point (then <see cref="Control"/> is null and <see cref="Blocked"/> true). Default: nothing.
/// </summary>
public readonly record struct UiHit(UIControl? Control, bool Blocked)
{
    public bool IsUi => Control is not null || Blocked;

    public Node? Node => Control?.Node;
}
