using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.Networking;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// The project form: a valid name and e-mail start a new project in the model. An invalid field
/// is tinted and the message line says why; a name another saved project has is refused, so that
/// project's file is never overwritten.
/// </summary>
public sealed class RegistrationFormBehaviour : CabinDependantBehaviour
{
    public const string DimensionsPanelKey = "DementionsPanel";
    public const string EnterNameMessage = "Please enter a project name.";
    public const string EnterEmailMessage = "Please enter a valid e-mail address.";

    public EventHook RegistrationSuccess { get; } = new();

    public EventHook RegistrationFailed { get; } = new();

    public Color ErrorColor = new(1f, 0.82f, 0.8f, 1f);

    public new TextInputField? Name;

    public TextInputField? Email;

    public TextInputField? PhoneNumber;

    /// <summary>Where the reason of a refusal is shown; optional.</summary>
    public Label? ErrorMessage;

    public static bool IsValidEmail(string? email) => EmailAddressRule.IsValidEmail(email);

    /// <summary>The form's confirm button.</summary>
    public void Validate()
    {
        FormFields.Tint(PhoneNumber, FormFields.Valid);
        FormFields.Tint(Name, FormFields.Valid);
        FormFields.Tint(Email, FormFields.Valid);
        FormFields.Show(ErrorMessage, string.Empty);

        // A new project would be written at once, into a folder another copy of the program owns.
        if (Application.DataReadOnly)
        {
            Refuse(Name, SavedProjectsManager.ReadOnlyMessage);
            return;
        }

        var name = FormFields.TextOf(Name);
        if (name.Length == 0)
        {
            Refuse(Name, EnterNameMessage);
            return;
        }

        if (SavedProjectsManager.CheckProjectName(name) is { } refusal)
        {
            Refuse(Name, refusal);
            return;
        }

        var email = FormFields.TextOf(Email);
        if (email.Length == 0 || !IsValidEmail(email))
        {
            Refuse(Email, EnterEmailMessage);
            return;
        }

        StoredSettings.SetInt(Constants.userRegistrationKey, 1);
        CabinSettings.Clear();
        CabinSettings.ProjectName = name;
        CabinSettings.HolderEmail = email;
        CabinSettings.HolderPhone = FormFields.TextOf(PhoneNumber);
        SavedProjectsManager.CurrentProject = name;
        CommandExecutor.ForgetAll();
        StoredSettings.DeleteKey(DimensionsPanelKey);

        // A new project is on disk at once: it shows in the list, and a crash before the first
        // periodic save does not lose it.
        CabinInitializeBehaviour.Save(CabinSettings);
        RegistrationSuccess.Invoke();
        NetworkHelper.SendTracking(TrackingType.start);
    }

    private void Refuse(TextInputField? field, string message)
    {
        FormFields.Tint(field, ErrorColor);
        FormFields.Show(ErrorMessage, message);
        RegistrationFailed.Invoke();
    }
}
