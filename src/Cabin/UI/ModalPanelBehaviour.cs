using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// A settings panel over the plan. Escape cancels the one opened last: its <see cref="Cancelled"/>
/// listeners put things back, then it closes.
/// </summary>
public sealed class ModalPanelBehaviour : Behaviour
{
    private static readonly List<ModalPanelBehaviour> open = new();

    public EventHook Cancelled { get; } = new();

    /// <summary>The panel's heading, for a panel whose title follows what it edits.</summary>
    public Label Title { get; set; } = null!;

    public static bool AnyOpen => open.Count > 0;

    /// <summary>Cancels the panel opened last; false when none is open.</summary>
    public static bool CancelTopmost()
    {
        if (open.Count == 0)
        {
            return false;
        }

        open[^1].Cancel();
        return true;
    }

    public void Open() => Node.SetActive(true);

    public void Close() => Node.SetActive(false);

    public void Cancel()
    {
        Cancelled.Invoke();
        Close();
    }

    internal static void ResetStatics() => open.Clear();

    protected override void OnEnable()
    {
        open.Remove(this);
        open.Add(this);
    }

    protected override void OnDisable() => open.Remove(this);
}
