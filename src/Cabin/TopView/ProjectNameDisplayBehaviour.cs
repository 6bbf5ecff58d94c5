using Norvale.Engine.UI;
using Norvale.VolumetricView;

namespace Norvale.TopView;

/// <summary>Shows the open project's name; the rename form's TextChanged hook sets it.</summary>
public sealed class ProjectNameDisplayBehaviour : CabinDependantBehaviour
{
    public Label? ProjectName;

    public void SetText(string text)
    {
        if (ProjectName is not null)
        {
            ProjectName.Text = text;
        }
    }

    protected override void OnEnable() => SetText(CabinSettings.ProjectName ?? string.Empty);
}
