/*
 * Builds the start page from code: one canvas with a form card on the left, a list card of saved
 * projects on the right, and two modal dialogs added after the page so that they draw above it.
 * Build creates the nodes and hands them to helpers that fill the cards and join controls to
 * behaviours through listeners. There are two ways into the plan scene: a successful registration
 * calls the scene loader directly, while opening a saved entry goes through the initializer, whose
 * event calls the same loader. The list learns whether an entry opened from a flag held in Build
 * and reached through two delegates. Form helpers stack rows by passing a running top offset by
 * reference.
 */
using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.Networking;
using Norvale.UI;

namespace Norvale.Scenes;

/// <summary>
/// Scene 0: the project form of a first-time customer or the login form of a returning one, the
/// partner request, and the projects saved in the data folder, each opened or deleted from its
/// entry. The layout is set here in canvas units of the 1280 x 800 reference screen.
/// </summary>
public static class StartScene
{
    public const int BuildIndex = 0;
    public const string Name = "Start";
    public const string Title = "Norvale Cabin Designer";
    public const string Subtitle = "Design your timber cabin and send it to the maker.";
    public const string ListHeading = "Saved projects";
    public const string EmptyListText = "No saved projects yet.";
    public const string ProjectFormTitle = "New project";
    public const string LoginFormTitle = "Log in";
    public const string StartProjectText = "Start project";
    public const string LoginText = "Log in";
    public const string ToLoginText = "I have an account: log in";
    public const string ToProjectFormText = "Start a new project instead";
    public const string PartnerText = "Become a partner";
    public const string LoggedInMessage = "You are logged in. Start a new project or open a saved one.";
    /// <summary>
    /// The open handler in BuildProjectList fills {0} with the entry's project name. The name is an
    /// argument and not part of the format, so braces in it are harmless.
    /// </summary>
    public const string OpenFailedFormat = "The project '{0}' cannot be opened: its file is damaged.";
    public const string DeleteTitle = "Delete project?";
    public const string DeleteText = "Delete";
    public const string CancelText = PlanUi.CancelText;
    public const string PartnerTitle = "Become a partner";
    public const string PartnerSendText = "Send request";
    public const string CloseText = "Close";
    public const string PartnerSendingMessage = "Sending…";
    public const string PartnerSentMessage = "Thank you! The maker will contact you soon.";

    /// <summary>The ending that marks a project file: "cabin_data.json" holds the project "cabin".</summary>
    public const string ProjectFileSuffix = SavedProjectsManager.ProjectFileSuffix;

    /// <summary>
    /// Vertical plan of the page: the title band covers 44 to 94, the subtitle 98 to 126, and the
    /// cards start at 168.
    /// </summary>
    private const float TitleTop = 44;
    private const float CardTop = 168;
    private const float CardWidth = 470;
    /// <summary>
    /// Must hold the tallest form plus the partner button: the project form's link row ends at 386
    /// + 36 = 422, and the partner button covers 450 to 492, which leaves one Inset of 28 below it.
    /// </summary>
    private const float CardHeight = 520;
    private const float CardGap = 40;
    private const float Inset = 28;
    /// <summary>
    /// 470 - 2 * 28 = 414. The partner dialog uses this width too, so its box has to stay as wide
    /// as a card.
    /// </summary>
    private const float FieldWidth = CardWidth - (2 * Inset);
    private const float CaptionHeight = 22;
    private const float FieldHeight = 38;
    /// <summary>
    /// 22 + 38 + 14 = 74, where 14 is the gap below a field. ConnectForms also counts in these
    /// rows, so a change here moves the forms and their links together.
    /// </summary>
    private const float RowHeight = CaptionHeight + FieldHeight + 14;
    private const float ButtonHeight = 42;
    private const float EntryHeight = 46;
    private const float EntryDeleteWidth = 84;
    private const float LogOutWidth = 110;
    private static readonly Vector2 DialogSize = new(460, 210);

    /// <summary>The two cards side by side under the title, with a margin: a smaller window shrinks the page to fit (its smallest text, 14, stays above 11 px on a 921 x 576 window).</summary>
    private static readonly Vector2 PageSize = new((2 * CardWidth) + CardGap + 40, CardTop + CardHeight + 20);
    /// <summary>
    /// The fields, status and buttons end at 70 + 3 * 74 + 40 + 42 = 374, inside the height of 430.
    /// The width equals CardWidth because the rows are FieldWidth wide.
    /// </summary>
    private static readonly Vector2 PartnerSize = new(470, 430);


    /// <summary>
    /// Order matters here: the page is created before the dialogs so that they cover it, and the
    /// loader exists before the forms and listeners that use it. The registry passes this method as
    /// a delegate.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The parameter is needed only to match the registered delegate; the nodes below are built
        // without it.
        _ = scene;
        var canvasNode = new Node("StartCanvas");
        PlanUi.ScreenCanvas(canvasNode, PageSize);

        var page = new Node("Page", canvasNode);
        page.AddComponent<RectTransform>().Stretch();
        page.AddComponent<Image>().Color = UiPalette.Page;

        var title = AddLabel(page, "Title", Title, 34, UiPalette.Accent, TextAnchor.MiddleCenter);
        title.Bold = true;
        TopBand(title.RectTransform, TitleTop, 50);
        var subtitle = AddLabel(page, "Subtitle", Subtitle, 17, UiPalette.Muted, TextAnchor.MiddleCenter);
        TopBand(subtitle.RectTransform, TitleTop + 54, 28);

        // Opening a project: the initializer reads the file, its hook loads the plan.
        var flow = new Node("ProjectFlow");
        var initializer = flow.AddComponent<CabinInitializeBehaviour>();
        var planLoader = flow.AddComponent<SceneLoadBehaviour>();
        planLoader.SceneBuildIndex = PlanScene.BuildIndex;
        // Shared by the initializer's listener, which sets it, and the list's open handler, which
        // clears it before a try and reads it afterwards. Both capture this one local, so it lasts
        // as long as the listeners do.
        var opened = false;
        initializer.OnInitialized.AddListener(() =>
        {
            opened = true;
            planLoader.Load();
        });

        // The centres lie at -255 and +255 from the middle: 470-wide cards then cover -490 to -20
        // and 20 to 490, leaving the CardGap of 40 between them.
        var formCard = Card(page, "FormCard", -(CardWidth + CardGap) / 2);
        var listCard = Card(page, "ListCard", (CardWidth + CardGap) / 2);

        var registration = BuildProjectForm(formCard, planLoader);
        var login = BuildLoginForm(formCard);
        ConnectForms(registration, login);
        // FormNode leaves both forms inactive, so neither shows until something activates it; the
        // chooser is given both nodes for that.
        var chooser = formCard.AddComponent<UserFormActiovationBehaviour>();
        chooser.RegistrationForm = registration.Node;
        chooser.LoginForm = login.Node;

        // The click action is empty because the dialog does not exist yet; the real listener is
        // added once BuildPartnerForm has returned it.
        var partnerButton = PlanUi.Button(formCard, "Partner", PartnerText, new Vector2(Inset, CardHeight - Inset - ButtonHeight), new Vector2(FieldWidth, ButtonHeight), static () => { }, Tooltips.Partner);
        var partner = BuildPartnerForm(canvasNode);
        partnerButton.OnClick.AddListener(() => partner.Node.SetActive(true));

        BuildProjectList(listCard, canvasNode, () => opened, value => opened = value);
    }

    /// <summary>
    /// Stacks the rows from y = 70: fields at 70, 144 and 218, the message at 292 and the button at
    /// 332. Both the button and the keyboard submit go through Validate, and the plan loads only
    /// when the form raises its success event. This path does not touch the initializer or its
    /// flag.
    /// </summary>
    private static RegistrationFormBehaviour BuildProjectForm(Node card, SceneLoadBehaviour planLoader)
    {
        var node = FormNode(card, "ProjectForm", ProjectFormTitle);
        var form = node.AddComponent<RegistrationFormBehaviour>();
        var y = 70f;
        form.Name = FieldRow(node, "Name", "Project name", ref y, InputContentType.Standard, "e.g. Lakeside cabin");
        form.Email = FieldRow(node, "Email", "E-mail", ref y, InputContentType.Email, "you@example.com");
        form.PhoneNumber = FieldRow(node, "Phone", "Phone (optional)", ref y, InputContentType.Phone, string.Empty);
        form.ErrorMessage = Message(node, "Message", ref y);
        PlanUi.Button(node, "StartProject", StartProjectText, new Vector2(Inset, y), new Vector2(FieldWidth, ButtonHeight), form.Validate, Tooltips.StartProject);
        form.RegistrationSuccess.AddListener(planLoader.Load);
        Keys(node, form.Validate, form.Name, form.Email, form.PhoneNumber);
        return form;
    }

    /// <summary>
    /// Two rows put the message at 218 and the button at 258, so the form ends higher than the
    /// project form. What follows a successful login is attached in ConnectForms, which needs both
    /// forms.
    /// </summary>
    private static LoginFormBehaviour BuildLoginForm(Node card)
    {
        var node = FormNode(card, "LoginForm", LoginFormTitle);
        var form = node.AddComponent<LoginFormBehaviour>();
        var y = 70f;
        form.Name = FieldRow(node, "Login", "Login", ref y, InputContentType.Standard, string.Empty);
        form.Password = FieldRow(node, "Password", "Password", ref y, InputContentType.Password, string.Empty);
        form.ErrorMessage = Message(node, "Message", ref y);
        form.ConfirmButton = PlanUi.Button(node, "LogIn", LoginText, new Vector2(Inset, y), new Vector2(FieldWidth, ButtonHeight), form.Validate, Tooltips.LogIn);
        Keys(node, form.Validate, form.Name, form.Password);
        return form;
    }

    // Each form offers the other; a login that worked leads to the project form with a note.
    private static void ConnectForms(RegistrationFormBehaviour registration, LoginFormBehaviour login)
    {
        // Repeats the sum that BuildProjectForm reaches step by step: 70 + 222 + 40 + 42 + 12 =
        // 386, just below its button. Adding a row there means changing the 3 here. The login form
        // uses the same offset, so the link stays in place when the forms swap.
        var linkTop = 70 + (3 * RowHeight) + 40 + ButtonHeight + 12;
        var toLogin = PlanUi.Button(registration.Node, "ToLogin", ToLoginText, new Vector2(Inset, linkTop), new Vector2(FieldWidth, 36), () => Swap(login.Node, registration.Node, null, null), Tooltips.ToLogin);

        // A logged-in customer sees the account and a log-out there instead.
        var account = registration.Node.AddComponent<AccountBehaviour>();
        // The link and the account group share one strip at linkTop: the link covers 28 to 442,
        // the account name 28 to 320 and the log-out button 332 to 442. They would overlap if
        // shown together.
        account.ToLogin = toLogin.Node;
        account.LoginForm = login;
        account.Account = new Node("Account", registration.Node);
        account.Account.AddComponent<RectTransform>().Stretch();
        account.AccountName = PlanUi.Label(account.Account, "AccountName", string.Empty, new Vector2(Inset, linkTop), new Vector2(FieldWidth - LogOutWidth - 12, 36), 15, UiPalette.Text);
        PlanUi.Button(account.Account, "LogOut", AccountBehaviour.LogOutText, new Vector2(Inset + FieldWidth - LogOutWidth, linkTop), new Vector2(LogOutWidth, 36), account.LogOut, Tooltips.LogOut);
        // Comes after the assignments above, so that the behaviour has its nodes, label and login
        // form when it first refreshes.
        account.Refresh();
        PlanUi.Button(login.Node, "ToProjectForm", ToProjectFormText, new Vector2(Inset, linkTop), new Vector2(FieldWidth, 36), () => Swap(registration.Node, login.Node, null, null), Tooltips.ToProjectForm);
        login.LoginSucceded.AddListener(() => Swap(registration.Node, login.Node, registration.ErrorMessage, LoggedInMessage));
    }

    /// <summary>
    /// Hides one form before showing the other, so the two are not active in the same place. The
    /// plain links pass a null message, which leaves the target's message label untouched; a null
    /// text with a label would empty it.
    /// </summary>
    private static void Swap(Node show, Node hide, Label? message, string? text)
    {
        hide.SetActive(false);
        show.SetActive(true);
        if (message is not null)
        {
            message.Color = UiPalette.Muted;
            message.Text = text ?? string.Empty;
        }
    }

    /// <summary>
    /// The form behaviour sits on the dialog's root and not on the box, so that activating
    /// form.Node shows the backdrop and box together. The dialog starts hidden and closing only
    /// deactivates it, so the same nodes serve each opening.
    /// </summary>
    private static BecomePartnerFormBehaviour BuildPartnerForm(Node canvas)
    {
        var (root, box) = Dialog(canvas, "PartnerDialog", PartnerSize, PartnerTitle, UiPalette.Accent);

        var form = root.AddComponent<BecomePartnerFormBehaviour>();
        var y = 70f;
        form.Name = FieldRow(box.Node, "Company", "Company name", ref y, InputContentType.Standard, string.Empty);
        form.Email = FieldRow(box.Node, "Email", "E-mail", ref y, InputContentType.Email, string.Empty);
        form.PhoneNumber = FieldRow(box.Node, "Phone", "Phone (optional)", ref y, InputContentType.Phone, string.Empty);
        var status = Message(box.Node, "Status", ref y);
        // (414 - 12) / 2 = 201, so the second button starts at 28 + 201 + 12 = 241 and ends at
        // 442, level with the fields.
        var half = (FieldWidth - 12) / 2;
        form.SendButton = PlanUi.Button(box.Node, "Send", PartnerSendText, new Vector2(Inset, y), new Vector2(half, ButtonHeight), form.Validate, Tooltips.SendPartnerRequest);
        PlanUi.Button(box.Node, "Close", CloseText, new Vector2(Inset + half + 12, y), new Vector2(half, ButtonHeight), () => root.SetActive(false), Tooltips.Close);
        form.SendRequestBegan.AddListener(() => ShowStatus(status, PartnerSendingMessage, UiPalette.Muted));
        form.SendRequestSuccess.AddListener(() => ShowStatus(status, PartnerSentMessage, UiPalette.Accent));
        // LastFailure may be null, in which case the text for a general service error is shown.
        form.SendRequestFailure.AddListener(() => ShowStatus(status, ServiceFailureMessages.Of(form.LastFailure ?? ServiceFailure.ServiceError), UiPalette.Warning));
        Keys(box.Node, form.Validate, form.Name, form.Email, form.PhoneNumber).OnCancel.AddListener(() => root.SetActive(false));
        root.SetActive(false);
        return form;
    }

    /// <summary>
    /// Fills the list card and then adds the delete dialog, which needs the empty-state label made
    /// here. The flag in Build is passed as a reader and a writer because the open handler runs
    /// long after this method returns, and a ref parameter could not be captured by it.
    /// </summary>
    private static void BuildProjectList(Node card, Node canvas, Func<bool> wasOpened, Action<bool> setOpened)
    {
        var heading = PlanUi.Label(card, "ListHeading", ListHeading, new Vector2(Inset, 20), new Vector2(FieldWidth, 34), 22, UiPalette.Text);
        heading.Bold = true;

        var listNode = new Node("SavedProjects", card);
        // The scroll area covers 66 to 450 from the card's top (520 - 66 - 70 = 384 high), which
        // leaves room for the status line from 458 to 502. Unlike the offsets given to
        // PlanUi.Label, the anchored y is negative downwards.
        listNode.AddComponent<RectTransform>().Anchor(PlanUi.TopLeft, new Vector2(Inset - 8, -66), new Vector2(FieldWidth + 16, CardHeight - 66 - 70));
        var list = listNode.AddComponent<ScrollView>();
        list.Color = UiPalette.Panel;
        var content = new Node("Content", listNode);
        list.Content = content.AddComponent<RectTransform>();
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = UiPadding.All(8);
        layout.Spacing = 6;

        var empty = AddLabel(listNode, "EmptyState", EmptyListText, 16, UiPalette.Muted, TextAnchor.MiddleCenter);
        empty.RectTransform.Stretch();
        var status = PlanUi.Label(card, "ListStatus", string.Empty, new Vector2(Inset, CardHeight - 62), new Vector2(FieldWidth, 44), 14, UiPalette.Warning);
        status.Wrap = true;

        // The delegate runs once for each entry requested and builds a fresh node with its own
        // handlers, while the status label and the opened flag are shared by the entries.
        var entryTemplate = new DelegateTemplate("SavedProjectEntry", parent =>
        {
            var node = new Node("SavedProject", parent);
            node.AddComponent<RectTransform>().SizeDelta = new Vector2(0, EntryHeight);
            node.AddComponent<Image>().Color = UiPalette.ListEntry;
            var entry = node.AddComponent<SavedProjectBehaviour>();
            var open = new Node("Open", node);
            var openRect = open.AddComponent<RectTransform>().Stretch();
            // Pulls the right edge in by 84 + 6 = 90, so the open button does not reach under the
            // delete button. The label stops 6 further in.
            openRect.OffsetMax = new Vector2(-(EntryDeleteWidth + 6), 0);
            var openButton = open.AddComponent<Button>();
            openButton.Tooltip = Tooltips.OpenProject;
            // The name lies over the button (a later sibling draws above it) and lets presses through.
            var label = AddLabel(node, "Name", string.Empty, 17, UiPalette.ListEntryText, TextAnchor.MiddleLeft);
            label.Bold = true;
            label.RectTransform.Stretch();
            label.RectTransform.OffsetMin = new Vector2(16, 0);
            label.RectTransform.OffsetMax = new Vector2(-(EntryDeleteWidth + 12), 0);
            entry.ProjectDisplayText = label;
            openButton.OnClick.AddListener(() =>
            {
                // Clears the flag first, or a true left by an earlier opening would hide a failure
                // now. The check follows Select directly, so it relies on the initializer raising
                // its event before Select returns; otherwise the damaged-file message would
                // appear.
                setOpened(false);
                status.Text = string.Empty;
                entry.Select();
                if (!wasOpened())
                {
                    status.Text = string.Format(OpenFailedFormat, entry.ProjectName);
                }
            });
            var delete = PlanUi.PlaceRight<Button>(node, "Delete", Vector2.Zero, new Vector2(EntryDeleteWidth, EntryHeight));
            delete.Text = DeleteText;
            delete.Tooltip = Tooltips.DeleteProject;
            // With a read-only data folder the button stays visible but cannot be pressed.
            delete.Interactable = !Application.DataReadOnly;
            delete.OnClick.AddListener(entry.DeleteProject);
            return node;
        });
        content.AddComponent<SavedProjectScrollViewBehaviour>().EntryTemplate = entryTemplate;
        // Sets the first state of the empty text from the saved names; the confirm handler in
        // BuildDeleteDialog repeats the count after a deletion.
        empty.Node.SetActive(SavedProjectsManager.GetSavedProjectNames().Length == 0);

        BuildDeleteDialog(canvas, empty);
    }

    /// <summary>
    /// Builds the question box and joins both buttons to one ConfirmDeleteBehaviour on the root.
    /// The question starts empty, and its label is handed to ConfirmDeleteTextBehaviour.
    /// </summary>
    private static void BuildDeleteDialog(Node canvas, Label emptyState)
    {
        var (root, box) = Dialog(canvas, "DeleteDialog", DialogSize, DeleteTitle, UiPalette.Text);
        var question = PlanUi.Label(box.Node, "Question", string.Empty, new Vector2(Inset, 58), new Vector2(DialogSize.X - (2 * Inset), 60), 16, UiPalette.Text, TextAnchor.UpperLeft);
        question.Wrap = true;
        var confirm = root.AddComponent<ConfirmDeleteBehaviour>();
        // Submit is deliberately tied to an empty action, so the keyboard can cancel here but not
        // confirm a deletion. No fields are passed, which gives an empty array.
        Keys(root, static () => { }).OnCancel.AddListener(confirm.Cancel);
        root.AddComponent<ConfirmDeleteTextBehaviour>().Question = question;
        // (460 - 56 - 12) / 2 = 196 for each button. Their top is 210 - 28 - 42 = 140, below the
        // question, which ends at 118.
        var half = (DialogSize.X - (2 * Inset) - 12) / 2;
        var buttonsTop = DialogSize.Y - Inset - ButtonHeight;
        PlanUi.Button(box.Node, "Cancel", CancelText, new Vector2(Inset, buttonsTop), new Vector2(half, ButtonHeight), confirm.Cancel, Tooltips.KeepProject);
        PlanUi.Button(box.Node, "Confirm", DeleteText, new Vector2(Inset + half + 12, buttonsTop), new Vector2(half, ButtonHeight), () =>
        {
            // Must run before the count below: when the last project goes, the names drop from one
            // to none and the empty text appears.
            confirm.ConfirmDelete();
            emptyState.Node.SetActive(SavedProjectsManager.GetSavedProjectNames().Length == 0);
        }, Tooltips.ConfirmDeleteProject);
    }

    // A modal dialog: a dimmed backdrop that blocks the page, holding a centred box with a title.
    private static (Node Root, Image Box) Dialog(Node canvas, string name, Vector2 size, string title, Color titleColor)
    {
        var root = new Node(name, canvas);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = UiPalette.Backdrop;
        root.AddComponent<ModalBlocker>();
        var box = PlanUi.PlaceCentred<Image>(root, "Box", size);
        box.Color = UiPalette.Panel;
        var heading = PlanUi.Label(box.Node, "Title", title, new Vector2(Inset, 20), new Vector2(size.X - (2 * Inset), 34), 21, titleColor);
        heading.Bold = true;
        return (root, box);
    }

    /// <summary>
    /// Returns the form inactive. Both forms stretch over the whole card, so they would overlap if
    /// they started visible. Content starts at 70, below the heading, which ends at 54.
    /// </summary>
    private static Node FormNode(Node card, string name, string heading)
    {
        var node = new Node(name, card);
        node.AddComponent<RectTransform>().Stretch();
        var title = PlanUi.Label(node, "Title", heading, new Vector2(Inset, 20), new Vector2(FieldWidth, 34), 22, UiPalette.Text);
        title.Bold = true;
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Puts the caption at y and the field 22 below it, then moves y on by RowHeight for the
    /// caller: 70 becomes 144. Each caller must therefore create its rows from top to bottom.
    /// </summary>
    private static TextInputField FieldRow(Node parent, string name, string caption, ref float y, InputContentType type, string placeholder)
    {
        PlanUi.Label(parent, name + "Caption", caption, new Vector2(Inset, y), new Vector2(FieldWidth, CaptionHeight), 15, UiPalette.Muted);
        var field = PlanUi.Place<TextInputField>(parent, name, new Vector2(Inset, y + CaptionHeight), new Vector2(FieldWidth, FieldHeight));
        field.ContentType = type;
        field.Placeholder = placeholder;
        field.BackgroundColor = UiPalette.FieldBackground;
        field.CharacterLimit = 120;
        y += RowHeight;
        return field;
    }

    /// <summary>
    /// Reserves 40 units even while the text is empty, so the buttons below do not move when a
    /// message appears. Text starts in the warning colour; callers that show other news set their
    /// own.
    /// </summary>
    private static Label Message(Node parent, string name, ref float y)
    {
        var message = PlanUi.Label(parent, name, string.Empty, new Vector2(Inset, y), new Vector2(FieldWidth, 40), 14, UiPalette.Warning);
        message.Wrap = true;
        y += 40;
        return message;
    }

    /// <summary>
    /// Returns the behaviour so that a caller can also attach OnCancel, as the dialogs do; the
    /// forms on the card ignore the result.
    /// </summary>
    private static FormKeysBehaviour Keys(Node form, Action submit, params TextInputField[] fields)
    {
        var keys = form.AddComponent<FormKeysBehaviour>();
        keys.Fields = fields;
        keys.OnSubmit.AddListener(submit);
        return keys;
    }

    private static void ShowStatus(Label label, string text, Color color)
    {
        label.Color = color;
        label.Text = text;
    }

    /// <summary>
    /// The anchor is the page's top centre, so centreX is measured from the middle, negative to the
    /// left, and the card hangs CardTop below the upper edge.
    /// </summary>
    private static Node Card(Node page, string name, float centreX)
    {
        var node = new Node(name, page);
        node.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 1), new Vector2(centreX, -CardTop), new Vector2(CardWidth, CardHeight));
        node.AddComponent<Image>().Color = UiPalette.Panel;
        return node;
    }

    private static Label AddLabel(Node parent, string nodeName, string text, float size, Color color, TextAnchor alignment)
    {
        var node = new Node(nodeName, parent);
        node.AddComponent<RectTransform>();
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Anchors to both upper corners with a width delta of 0, so the band is as wide as its parent.
    /// The pivot on the upper edge makes top the distance to the band's upper side and not to its
    /// middle.
    /// </summary>
    private static void TopBand(RectTransform rect, float top, float height)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -top);
        rect.SizeDelta = new Vector2(0, height);
    }
}
