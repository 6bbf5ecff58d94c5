using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// Asks before a change that removes part of the plan: it shows what will go and runs the change
/// only on "Remove and apply"; Cancel leaves everything as it was.
/// </summary>
public sealed class RemovalConfirmationBehaviour : Behaviour
{
    private Action? pending;

    public Label Message = null!;

    public Button ConfirmButton = null!;

    public Button CancelButton = null!;

    public bool IsAsking => Node.ActiveSelf && pending is not null;

    public void Ask(string message, Action apply)
    {
        Message.Text = message;
        pending = apply;
        Node.SetActive(true);
    }

    public void Confirm()
    {
        var apply = pending;
        pending = null;
        Node.SetActive(false);
        apply?.Invoke();
    }

    public void Cancel()
    {
        pending = null;
        Node.SetActive(false);
    }

    protected override void Awake()
    {
        ConfirmButton.OnClick.AddListener(Confirm);
        CancelButton.OnClick.AddListener(Cancel);
    }
}
