using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.Networking;

namespace Norvale.UI;

/// <summary>The request to become a partner of the maker: company name, e-mail and an optional phone.</summary>
public sealed class BecomePartnerFormBehaviour : Behaviour
{
    public EventHook SendRequestFailure { get; } = new();

    public EventHook SendRequestSuccess { get; } = new();

    public EventHook SendRequestBegan { get; } = new();

    public Color ErrorColor = new(1f, 0.82f, 0.8f, 1f);

    public new TextInputField? Name;

    public TextInputField? Email;

    public TextInputField? PhoneNumber;

    /// <summary>The form's send button; switched off while the request is on its way.</summary>
    public Button? SendButton;

    public bool IsSending { get; private set; }

    /// <summary>Why the last request did not go through; null until one failed, and after one that went through.</summary>
    public ServiceFailure? LastFailure { get; private set; }

    /// <summary>The e-mail rule, the same as the project form's.</summary>
    public static bool IsValidEmail(string? email) => EmailAddressRule.IsValidEmail(email);

    public void Validate()
    {
        if (IsSending)
        {
            return;
        }

        FormFields.Tint(PhoneNumber, FormFields.Valid);
        FormFields.Tint(Name, FormFields.Valid);
        FormFields.Tint(Email, FormFields.Valid);
        if (FormFields.IsEmpty(Name))
        {
            FormFields.Tint(Name, ErrorColor);
            return;
        }

        var email = FormFields.TextOf(Email);
        if (email.Length == 0 || !IsValidEmail(email))
        {
            FormFields.Tint(Email, ErrorColor);
            return;
        }

        StoredSettings.SetInt(Constants.userRegistrationKey, 1);
        SetSending(true);
        SendRequestBegan.Invoke();
        NetworkHelper.SendBusinessRequest(SendBusinessRequestStruct.BecomePartnerAction, FormFields.TextOf(Name), email, FormFields.TextOf(PhoneNumber), OnFailed, OnSent);
    }

    private void OnFailed(ServiceFailure failure)
    {
        SetSending(false);
        LastFailure = failure;
        SendRequestFailure.Invoke();
    }

    private void OnSent()
    {
        SetSending(false);
        LastFailure = null;
        SendRequestSuccess.Invoke();
    }

    private void SetSending(bool sending)
    {
        IsSending = sending;
        if (SendButton is not null && !SendButton.IsDestroyed)
        {
            SendButton.Interactable = !sending;
        }
    }
}
