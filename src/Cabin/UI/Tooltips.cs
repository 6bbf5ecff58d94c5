namespace Norvale.UI;

/// <summary>
/// The keys of the scenes' commands as the help panels and the tooltips name them: one spelling
/// each, so the help (<see cref="SceneHelp"/>) and a button's tooltip never disagree.
/// </summary>
public static class ShortcutKeys
{
    public const string Undo = "Ctrl+Z";
    public const string Redo = "Ctrl+Y";
    public const string RedoToo = "Ctrl+Shift+Z";
    public const string Delete = "Delete";
    public const string Fit = "Home";
    public const string Export = "Ctrl+E";
    public const string Help = "F1";
    public const string Close = "Esc";
    public const string Submit = "Enter";
}

/// <summary>
/// What every button of the start screen, the plan, the 3D view and their dialogs shows when the
/// pointer rests on it (or a finger is held on it), in one place. A text names its key as the
/// help lists it (<see cref="ShortcutKeys"/>). A button gets its tooltip where it is made:
/// <c>SceneToolbar.AddButton(row, name, text, width, onClick, Tooltips.X)</c>,
/// <c>PlanUi.Button(…, onClick, Tooltips.X)</c>, or <c>control.Tooltip = Tooltips.X</c>.
/// </summary>
public static class Tooltips
{
    /// <summary>"Undo" with its key: "Undo (Ctrl+Z)".</summary>
    public static string WithKey(string does, string key) => $"{does} ({key})";

    // ---- The plan's toolbar -----------------------------------------------------------------
    public static readonly string Undo = WithKey("Undo", ShortcutKeys.Undo);
    public static readonly string Redo = WithKey("Redo", ShortcutKeys.Redo);
    public static readonly string Delete = WithKey("Delete the selected piece", ShortcutKeys.Delete);
    public static readonly string Fit = WithKey("Fit the whole plan in view", ShortcutKeys.Fit);
    public static readonly string Export = WithKey("Export the plan as a PDF or PNG file", ShortcutKeys.Export);
    public static readonly string Help = WithKey("Keys and gestures", ShortcutKeys.Help);
    public const string VolumetricView = "See the cabin in 3D";
    public const string Building = "Building size, walls and floor";
    public const string Roof = "Roof type, height and overhang";
    public const string Terrace = "Choose a terrace, or none";
    public const string Rotate = "Turn the piece, or mirror a door's swing";

    // ---- The plan's project card and its panels ---------------------------------------------
    public const string Rename = "Give this project another name";
    public const string Projects = "Back to the saved projects";
    public const string Photos = "Photos for the cabin maker";
    public const string Send = "Send the design to the cabin maker";
    public const string SendWithoutLogin = "Send the design without an account";
    public static readonly string LogInAndSend = WithKey("Log in, then send the design", ShortcutKeys.Submit);
    public const string Breakdown = "Each line of the estimate: quantity, unit price and sum";
    public static readonly string ConfirmRename = WithKey("Save the project under this name", ShortcutKeys.Submit);

    // ---- Comments -------------------------------------------------------------------------
    public const string PostComment = "Pin this note to the plan";
    public const string EditComment = "Change the note";
    public const string SaveComment = "Keep the changed note";
    public const string DeleteComment = "Delete this note";
    public const string CloseComment = "Close the note";

    // ---- Settings panels ------------------------------------------------------------------
    public static readonly string Cancel = WithKey("Close without changes", ShortcutKeys.Close);
    public static readonly string Close = WithKey("Close", ShortcutKeys.Close);
    public const string ApplySize = "Apply the new size to the plan";
    public const string ApplyLength = "Move the wall to this distance";
    public const string ApplyRoof = "Use this roof";
    public const string ApplyTerrace = "Use this terrace";
    public const string KeepPlan = "Keep the plan as it is";
    public const string RemoveAndApply = "Remove what no longer fits, then apply";

    // ---- Photos ---------------------------------------------------------------------------
    public const string TakePhoto = "Take a photo with the camera";
    public const string SwitchCamera = "Use the other camera";
    public const string AttachPhoto = "Add the picture file named on the left";
    public const string ShowPhoto = "Show this photo";
    public const string BackToCamera = "Back to the camera";
    public const string DeletePhoto = "Delete this photo from the project";

    // ---- Plan export ----------------------------------------------------------------------
    public const string Browse = "Choose the folder to save in";
    public const string ExportNow = "Write the file into the folder";
    public const string ShowEstimate = "Print the estimate in the title block too";
    public const string SavePicture = "Save this view as a 1920 x 1080 picture";
    public const string ExportModel = "Save the building as a 3D model (.glb) for other programs";
    public const string OpenFolder = "Open this folder";
    public const string SaveHere = "Save into this folder";

    // ---- The 3D view ----------------------------------------------------------------------
    public const string BackToPlan = "Back to the plan";
    public const string ResetView = "Turn the view back to where it started";
    public static readonly string Walk = $"Walk through the cabin ({ShortcutKeys.Close} leaves)";

    // ---- The start screen -----------------------------------------------------------------
    public static readonly string StartProject = WithKey("Start a new project with these details", ShortcutKeys.Submit);
    public static readonly string LogIn = WithKey("Log in to the maker's service", ShortcutKeys.Submit);
    public const string ToLogin = "Log in with your account at the maker";
    public const string ToProjectForm = "Start a new project without logging in";
    public const string LogOut = "Log out of the maker's service";
    public const string Partner = "Ask to become a partner of the cabin maker";
    public static readonly string SendPartnerRequest = WithKey("Send the partner request", ShortcutKeys.Submit);
    public const string OpenProject = "Open this project";
    public const string DeleteProject = "Delete this project";
    public static readonly string KeepProject = WithKey("Keep the project", ShortcutKeys.Close);
    public const string ConfirmDeleteProject = "Delete the project and its file for good";

    // ---- Other dialogs --------------------------------------------------------------------
    public const string Quit = "Close the program";
    public const string OpenReadOnly = "Look at the projects without changing anything";
    public static readonly string RunCommand = WithKey("Run the command", ShortcutKeys.Submit);
}
