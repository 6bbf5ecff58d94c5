using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// A scene's keys and gestures: a panel listing them, opened by the toolbar's "?" button or F1
/// (F1 or Escape closes it again). Each scene gives its own list.
/// </summary>
public static class SceneHelp
{
    public const string ButtonText = "?";
    public const float ButtonWidth = 40;
    public const string Title = "Keys and gestures";

    private const float RowHeight = 26;
    private const float KeyWidth = 190;
    private const float PanelWidth = 680;
    private const float Inset = 20;
    private const float TextSize = 14;

    /// <summary>The panel under <paramref name="canvas"/> and its button at the end of <paramref name="row"/>.</summary>
    public static ModalPanelBehaviour Build(Node canvas, Node row, IReadOnlyList<(string Keys, string Does)> lines)
    {
        var size = new Vector2(PanelWidth, 60 + (lines.Count * RowHeight) + 20 + PlanUi.PanelButtonHeight + Inset);
        var (panel, box) = PlanUi.ModalPanel(canvas, "HelpPanel", size, Title, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var y = 56f;
        for (var i = 0; i < lines.Count; i++)
        {
            var keys = PlanUi.Label(box, $"Keys{i}", lines[i].Keys, new Vector2(Inset, y), new Vector2(KeyWidth - 10, RowHeight), TextSize, UiPalette.Text);
            keys.Bold = true;
            PlanUi.Label(box, $"Does{i}", lines[i].Does, new Vector2(Inset + KeyWidth, y), new Vector2(PanelWidth - KeyWidth - (2 * Inset), RowHeight), TextSize, UiPalette.Text);
            y += RowHeight;
        }

        PlanUi.Button(box, "Close", "Close", new Vector2(PanelWidth - PlanUi.PanelButtonWidth - Inset, size.Y - PlanUi.PanelButtonHeight - Inset), new Vector2(PlanUi.PanelButtonWidth, PlanUi.PanelButtonHeight), panel.Cancel, Tooltips.Close);

        SceneToolbar.AddButton(row, "HelpButton", ButtonText, ButtonWidth, panel.Open, Tooltips.Help);
        new Node("HelpKey").AddComponent<SceneHelpKeyBehaviour>().Panel = panel;
        return panel;
    }
}

/// <summary>F1 opens the help while nothing else is open and no field is typed in; F1 or Escape closes it.</summary>
public sealed class SceneHelpKeyBehaviour : Behaviour
{
    public ModalPanelBehaviour Panel = null!;

    protected override void Update()
    {
        var open = Panel.Node.ActiveSelf;
        if (open && (UserInput.KeyWentDown(Key.F1) || UserInput.KeyWentDown(Key.Escape)))
        {
            Panel.Cancel();
        }
        else if (!open && UserInput.KeyWentDown(Key.F1) && UiEvents.FocusedField is null && !ModalPanelBehaviour.AnyOpen)
        {
            Panel.Open();
        }
    }
}
