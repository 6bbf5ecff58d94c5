using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// A settings panel over the plan. Escape cancels the one opened last: its <see cref="Cancelled"/>
/// listeners put things back, then it closes.
/// </summary>
public sealed class ModalPanelBehaviour : Behaviour
{
    public EventHook Cancelled { get; } = new();

    /// <summary>The panel's heading, for a panel whose title follows what it edits.</summary>
    public Label Title { get; set; } = null!;

    /// <summary>A panel of the current engine instance is open.</summary>
    public static bool AnyOpen => PlanSession.Current.OpenPanels.Count > 0;

    /// <summary>Cancels the current engine instance's panel opened last; false when none is open.</summary>
    public static bool CancelTopmost()
    {
        var open = PlanSession.Current.OpenPanels;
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

    protected override void OnEnable()
    {
        var open = PlanSession.Of(Node).OpenPanels;
        open.Remove(this);
        open.Add(this);
    }

    protected override void OnDisable() => PlanSession.Of(Node).OpenPanels.Remove(this);
}
