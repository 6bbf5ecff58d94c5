using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>Names the project in the delete dialog's question each time the dialog opens.</summary>
public sealed class ConfirmDeleteTextBehaviour : Behaviour
{
    public const string QuestionFormat = "The project '{0}' will be deleted. This cannot be undone.";

    public Label? Question;

    protected override void OnEnable()
    {
        var dialog = Node.GetComponent<ConfirmDeleteBehaviour>();
        if (Question is not null && dialog is not null)
        {
            Question.Text = string.Format(QuestionFormat, dialog.PendingProjectName);
        }
    }
}
