using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.TopView;

/// <summary>Empties the text field on its own node each time the field is selected; a field given in the scene is left alone.</summary>
public sealed class ClearTextOnSelectionBehaviour : Behaviour
{
    public TextInputField? Field;

    private TextInputField? subscribed;

    protected override void Awake()
    {
        if (Field is not null)
        {
            return;
        }

        subscribed = GetComponent<TextInputField>();
        subscribed?.OnSelect.AddListener(Clear);
    }

    protected override void OnDestroy() => subscribed?.OnSelect.RemoveListener(Clear);

    private void Clear(string text) => subscribed!.Text = string.Empty;
}
