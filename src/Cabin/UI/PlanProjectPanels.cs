/*
 * Builds the project card and the panels that belong to it, and wires their buttons, forms and
 * labels; the behaviours it adds to the nodes do the work once the plan runs. Build places the
 * card and has the private methods add the rename form, the login prompt, the estimate with its
 * breakdown, and the areas, while PlanPhotoPanels supplies the photos panel. The panels are built
 * on the canvas, not inside the card. Card buttons open them, except the login prompt, which is
 * handed to the send behaviour. A behaviour or panel is created before the button that calls it,
 * then given the labels and buttons it drives.
 */
using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.Scenes;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// The plan's project card at the top right: the project's name with its rename form, whether
/// it is saved, the photo and send buttons with the send's progress, and the cabin's areas.
/// </summary>
public static class PlanProjectPanels
{
    public const string RenameText = "Rename";
    public const string RenameTitle = "Rename project";
    public const string PhotosText = "Photos";
    public const string ProjectsText = "Projects";
    public const string CancelText = PlanUi.CancelText;

    public const string SendLoginTitle = "Log in to send";
    public const string SendLoginNote = "Log in with your account, so the maker finds the project under it; or send it with the project's e-mail alone.";
    public const string LogInAndSendText = "Log in and send";
    public const string SendWithoutLoginText = "Send without logging in";

    public const string InsideAreaText = "Inside walls";
    public const string GrossAreaText = "Gross area";
    public const string DeckAreaText = "Terrace deck";

    // Under the send status: the areas, then the estimate's row.
    public static readonly Vector2 CardSize = new(300, EstimateTop + EstimateHeight + 4);
    public static readonly Vector2 BreakdownPanelSize = new(680, 520);

    /// <summary>The estimate's line, under the areas; the prices' date and Breakdown one row below it.</summary>
    public const float EstimateTop = AreasTop + (2 * AreaRowHeight) + 4;
    /// <summary>
    /// Distance from the estimate's line down to the row with the prices' date and the Breakdown
    /// button. The estimate label is 2 lower in height than this, so the two rows stay apart.
    /// </summary>
    public const float EstimateDateOffset = 24;
    private const float EstimateRowHeight = 26;
    private const float EstimateHeight = EstimateDateOffset + EstimateRowHeight;
    private const float BreakdownWidth = 100;
    public static readonly Vector2 SendLoginPanelSize = new(520, 290);
    public static readonly Vector2 RenamePanelSize = new(440, 230);
    private const float CardTop = 64;
    private const float CardRight = 12;
    private const float Inset = 14;
    private const float ButtonHeight = 36;
    /// <summary>
    /// The estimate and the card's height are derived from this: EstimateTop is 168 + 2 x 18 + 4 =
    /// 208, and the card is 208 + 50 + 4 = 262 high. CardSize can use these values from above their
    /// declarations only because they are constants; as static readonly fields they would still be
    /// 0 when it is computed. The send status and everything above it have fixed places and do not
    /// move along.
    /// </summary>
    private const float AreasTop = 168;
    private const float AreaRowHeight = 18;
    /// <summary>
    /// Width kept for the figure at the right of each area column; the caption gets the rest, 128 -
    /// 58 = 70.
    /// </summary>
    private const float AreaValueWidth = 58;
    private const float AreaColumnGap = 16;


    /// <summary>Builds the card on <paramref name="canvas"/>; returns its node.</summary>
    public static Node Build(Node canvas)
    {
        var card = PlanUi.PlaceRight<Image>(canvas, "ProjectCard", new Vector2(CardRight, CardTop), CardSize);
        card.Color = UiPalette.Toolbar;
        var width = CardSize.X - (2 * Inset);

        PlanUi.Label(card.Node, "Caption", "Project", new Vector2(Inset, 10), new Vector2(width, 18), 13, UiPalette.Muted);
        // The 86 left free on the right holds the Rename button, 80 wide, and a gap of 6.
        var name = PlanUi.Label(card.Node, "ProjectName", string.Empty, new Vector2(Inset, 28), new Vector2(width - 86, 30), 17, UiPalette.Text);
        name.Bold = true;
        var display = card.Node.AddComponent<ProjectNameDisplayBehaviour>();
        display.ProjectName = name;

        var saved = PlanUi.Label(card.Node, "SaveStatus", string.Empty, new Vector2(Inset, 58), new Vector2(width, 34), 12, UiPalette.Warning);
        saved.Wrap = true;
        card.Node.AddComponent<ProjectSaveStatusBehaviour>().Message = saved;

        // The form gets the name display so that an accepted name appears on the card without the
        // card being rebuilt.
        var rename = BuildRenamePanel(canvas, display);
        PlanUi.Button(card.Node, "Rename", RenameText, new Vector2(CardSize.X - Inset - 80, 26), new Vector2(80, 32), rename.Open, Tooltips.Rename);

        // Back to the start scene's list and forms; the periodic save keeps the project.
        var third = (width - 16) / 3;
        var projects = card.Node.AddComponent<SceneLoadBehaviour>();
        projects.SceneBuildIndex = StartScene.BuildIndex;
        PlanUi.Button(card.Node, "Projects", ProjectsText, new Vector2(Inset, 94), new Vector2(third, ButtonHeight), projects.Load, Tooltips.Projects);
        // The press does nothing yet, because the photos panel is built further down; its Open is
        // added as a listener there. The three buttons share the width of 272 with two gaps of 8:
        // each is 256 / 3, about 85.3, and the last ends at 286, level with the card's inset.
        var photos = PlanUi.Button(card.Node, "Photos", PhotosText, new Vector2(Inset + third + 8, 94), new Vector2(third, ButtonHeight), static () => { }, Tooltips.Photos);
        // Created before its button because the button's action is this object's Send; the button
        // is then stored back in it.
        var send = card.Node.AddComponent<SendButtonBehaviour>();
        send.Button = PlanUi.Button(card.Node, "Send", SendButtonBehaviour.SendText, new Vector2(Inset + (2 * (third + 8)), 94), new Vector2(third, ButtonHeight), send.Send, Tooltips.Send);
        send.Status = PlanUi.Label(card.Node, "SendStatus", string.Empty, new Vector2(Inset, 134), new Vector2(width, 36), 13, UiPalette.Muted);
        send.Status.Wrap = true;
        // These listeners set only the colour of the status, not its text. The one for a new
        // request matters after a failure: it takes the warning colour off before the next result
        // is known.
        send.OnRequestFail.AddListener(() => send.Status.Color = UiPalette.Warning);
        send.OnRequestBegan.AddListener(() => send.Status.Color = UiPalette.Muted);
        send.OnRequestDone.AddListener(() => send.Status.Color = UiPalette.Accent);
        send.LoginPrompt = BuildSendLoginPanel(canvas, send);

        BuildEstimate(canvas, card.Node, width);

        var photoPanels = PlanPhotoPanels.Build(canvas);
        // Replaces nothing: it is added beside the empty action the button was made with, so both
        // run on a press.
        photos.OnClick.AddListener(photoPanels.Open);
        BuildAreas(card.Node, width);
        return card.Node;
    }

    /// <summary>The estimate line, when the prices date from, and the Breakdown button with its panel.</summary>
    private static void BuildEstimate(Node canvas, Node card, float width)
    {
        var estimate = card.AddComponent<EstimateCardBehaviour>();
        estimate.EstimateText = PlanUi.Label(card, "Estimate", string.Empty, new Vector2(Inset, EstimateTop), new Vector2(width, EstimateDateOffset - 2), 15, UiPalette.Text);
        estimate.EstimateText.Bold = true;
        // The date stops 8 short of the Breakdown button on the same row: 272 - 100 - 8 = 164
        // wide.
        estimate.PricesDate = PlanUi.Label(card, "PricesDate", string.Empty, new Vector2(Inset, EstimateTop + EstimateDateOffset), new Vector2(width - BreakdownWidth - 8, EstimateRowHeight), 12, UiPalette.Muted);

        var size = BreakdownPanelSize;
        var (panel, box) = PlanUi.ModalPanel(canvas, "BreakdownPanel", size, EstimateCardBehaviour.BreakdownText, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var top = 52f;
        // Height left for the rows between the heading and the foot: 520 - 52 - 36 - 64 = 368. The
        // columns end at 420, 8 above the date line at 428, and the Close button starts at 464.
        var rows = size.Y - top - ButtonHeight - 64;
        // Each column is a single label holding all its lines. They share top, height and text
        // size so that the same line number stands at the same height in each; a different size in
        // one column would break the rows.
        Label Column(string name, float x, float columnWidth, TextAnchor alignment)
        {
            var column = PlanUi.Label(box, name, string.Empty, new Vector2(x, top), new Vector2(columnWidth, rows), 12, UiPalette.Text, alignment);
            return column;
        }

        estimate.Names = Column("Names", 20, 300, TextAnchor.UpperLeft);
        estimate.Quantities = Column("Quantities", 320, 100, TextAnchor.UpperRight);
        estimate.UnitPrices = Column("UnitPrices", 430, 110, TextAnchor.UpperRight);
        // The last column ends at 540 + 120 = 660, which leaves the same margin of 20 as on the
        // left.
        estimate.Sums = Column("Sums", 540, 120, TextAnchor.UpperRight);
        estimate.PanelDate = PlanUi.Label(box, "PricesDate", string.Empty, new Vector2(20, size.Y - ButtonHeight - 56), new Vector2(size.X - 40, 24), 12, UiPalette.Muted);
        PlanUi.Button(box, "Close", "Close", new Vector2(size.X - 120, size.Y - ButtonHeight - 20), new Vector2(100, ButtonHeight), panel.Close, Tooltips.Close);
        estimate.BreakdownButton = PlanUi.Button(card, "Breakdown", EstimateCardBehaviour.BreakdownText, new Vector2(CardSize.X - Inset - BreakdownWidth, EstimateTop + EstimateDateOffset), new Vector2(BreakdownWidth, EstimateRowHeight), panel.Open, Tooltips.Breakdown);
    }

    /// <summary>
    /// The areas under the send status, caption then square metres: the floor inside the walls
    /// and the gross area side by side, the terrace's deck below them.
    /// </summary>
    private static void BuildAreas(Node card, float width)
    {
        var areas = card.AddComponent<FloorAreasBehaviour>();
        // Half of what the gap leaves: (272 - 16) / 2 = 128. The second column therefore starts at
        // 14 + 128 + 16 = 158 and ends at 286.
        var column = (width - AreaColumnGap) / 2;
        // Places a caption and, right of it, an empty label for the figure, and returns only the
        // latter for the behaviour to fill. Row and column count from 0: the gross area, row 0 and
        // column 1, has its caption at (158, 168) and its figure at x 228.
        Label Area(Node parent, string name, string caption, int row, int col)
        {
            var at = new Vector2(Inset + (col * (column + AreaColumnGap)), AreasTop + (row * AreaRowHeight));
            PlanUi.Label(parent, name + "Caption", caption, at, new Vector2(column - AreaValueWidth, AreaRowHeight), 13, UiPalette.Muted);
            return PlanUi.Label(parent, name, string.Empty, at + new Vector2(column - AreaValueWidth, 0), new Vector2(AreaValueWidth, AreaRowHeight), 13, UiPalette.Text, TextAnchor.MiddleRight);
        }

        areas.Inside = Area(card, "InsideArea", InsideAreaText, 0, 0);
        areas.Gross = Area(card, "GrossArea", GrossAreaText, 0, 1);

        // Hidden as a whole without a terrace.
        var deckRow = new Node("DeckAreaRow", card);
        // Stretched over the whole card, so that positions inside this node match those on the
        // card and Area can use the same sums for both parents.
        deckRow.AddComponent<RectTransform>().Stretch();
        areas.Deck = Area(deckRow, "DeckArea", DeckAreaText, 1, 0);
        areas.DeckRow = deckRow;
    }

    /// <summary>Asked for by a send while nobody is logged in: log in and send, or send with the project's e-mail alone.</summary>
    private static ModalPanelBehaviour BuildSendLoginPanel(Node canvas, SendButtonBehaviour send)
    {
        var size = SendLoginPanelSize;
        var (panel, box) = PlanUi.ModalPanel(canvas, "SendLoginPanel", size, SendLoginTitle, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var width = size.X - 40;
        var note = PlanUi.Label(box, "Note", SendLoginNote, new Vector2(20, 48), new Vector2(width, 40), 14, UiPalette.Muted);
        note.Wrap = true;
        // The form and its key handling sit on the panel's node, while the fields and buttons they
        // use are placed in the box.
        var form = panel.Node.AddComponent<LoginFormBehaviour>();
        form.Name = PlanUi.FieldRow(box, "Login", "Login", new Vector2(20, 96), 110, width - 110, InputContentType.Standard, UiPalette.Text);
        form.Password = PlanUi.FieldRow(box, "Password", "Password", new Vector2(20, 140), 110, width - 110, InputContentType.Password, UiPalette.Text);
        form.Name.CharacterLimit = 120;
        form.Password.CharacterLimit = 120;
        form.ErrorMessage = PlanUi.Label(box, "Message", string.Empty, new Vector2(20, 184), new Vector2(width, 40), 13, UiPalette.Warning);
        form.ErrorMessage.Wrap = true;

        var y = size.Y - ButtonHeight - 20;
        PlanUi.Button(box, "Cancel", CancelText, new Vector2(20, y), new Vector2(100, ButtonHeight), panel.Cancel, Tooltips.Cancel);
        PlanUi.Button(box, "SendWithoutLogin", SendWithoutLoginText, new Vector2(132, y), new Vector2(210, ButtonHeight), send.SendWithoutLogin, Tooltips.SendWithoutLogin);
        form.ConfirmButton = PlanUi.Button(box, "LogInAndSend", LogInAndSendText, new Vector2(size.X - 170, y), new Vector2(150, ButtonHeight), form.Validate, Tooltips.LogInAndSend);
        // Login reports success through this event, so a failed attempt leaves the panel open with
        // its message. On success the prompt closes first and the send is started again from the
        // beginning, this time with somebody logged in.
        form.LoginSucceded.AddListener(() =>
        {
            panel.Close();
            send.Send();
        });
        var keys = panel.Node.AddComponent<FormKeysBehaviour>();
        keys.Fields = [form.Name, form.Password];
        // The keyboard submits through the same Validate as the button, so both ways pass the same
        // checks.
        keys.OnSubmit.AddListener(form.Validate);
        return panel;
    }

    private static ModalPanelBehaviour BuildRenamePanel(Node canvas, ProjectNameDisplayBehaviour display)
    {
        // Builds the rename form in its own panel and returns the panel for the card's Rename
        // button to open. The form raises TextChanged with the new name, and that event alone
        // updates the card and closes the panel.
        var (panel, box) = PlanUi.ModalPanel(canvas, "RenamePanel", RenamePanelSize, RenameTitle, UiPalette.Backdrop, UiPalette.Panel, UiPalette.Text);
        var width = RenamePanelSize.X - 40;
        var field = PlanUi.Place<TextInputField>(box, "NewName", new Vector2(20, 58), new Vector2(width, 38));
        field.CharacterLimit = 120;
        var error = PlanUi.Label(box, "Error", string.Empty, new Vector2(20, 102), new Vector2(width, 40), 13, UiPalette.Warning);
        error.Wrap = true;

        var form = panel.Node.AddComponent<ProjectNameFormBehaviour>();
        form.ProjectName = field;
        form.ErrorMessage = error;
        // Passes the new name straight to the card's label; the listener after it ignores the text
        // and only closes the panel. A submit that does not raise the event leaves the panel open,
        // with the error label in view.
        form.TextChanged.AddListener(display.SetText);
        form.TextChanged.AddListener(_ => panel.Close());
        // One action shared by the Rename button and the keyboard. The braces make it an Action
        // whatever Submit returns, which is the form both places take.
        var submit = () => { form.Submit(); };

        var y = RenamePanelSize.Y - ButtonHeight - 20;
        PlanUi.Button(box, "Cancel", CancelText, new Vector2(20, y), new Vector2(140, ButtonHeight), panel.Cancel, Tooltips.Cancel);
        PlanUi.Button(box, "Confirm", RenameText, new Vector2(RenamePanelSize.X - 160, y), new Vector2(140, ButtonHeight), submit, Tooltips.ConfirmRename);
        var keys = panel.Node.AddComponent<FormKeysBehaviour>();
        keys.Fields = [field];
        keys.OnSubmit.AddListener(submit);
        return panel;
    }
}
