using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Helpers;

namespace Norvale.UI;

/// <summary>Shows, while it holds, that the open project could not be saved, or that nothing is saved in a folder used read-only.</summary>
public sealed class ProjectSaveStatusBehaviour : Behaviour
{
    public Label? Message;

    protected override void OnEnable()
    {
        ProjectSaveStatus.Changed += Show;
        Show(ProjectSaveStatus.Failed);
    }

    protected override void OnDisable() => ProjectSaveStatus.Changed -= Show;

    private void Show(bool failed)
    {
        if (Message is not null)
        {
            Message.Text = Application.DataReadOnly ? SavedProjectsManager.ReadOnlyMessage
                : failed ? ProjectSaveStatus.NotSavedMessage : string.Empty;
        }
    }
}
