using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Networking;

namespace Norvale.UI;

/// <summary>
/// The login form of a returning customer. A refused login marks both fields and says "Wrong
/// credentials"; a login that got no answer says so, and the form can be sent again. While a
/// login is on its way the form is not sent a second time.
/// </summary>
public sealed class LoginFormBehaviour : Behaviour
{
    public const string EnterLoginMessage = "Enter login";
    public const string EnterPasswordMessage = "Enter password";
    public const string WrongCredentialsMessage = "Wrong credentials";
    public const string LoggingInMessage = "Logging in…";

    public new TextInputField? Name;

    public TextInputField? Password;

    public Label? ErrorMessage;

    /// <summary>The form's confirm button; it is switched off while a login is on its way.</summary>
    public Button? ConfirmButton;

    public EventHook LoginSucceded { get; } = new();

    public EventHook LoginFailed { get; } = new();

    /// <summary>The look of a field that is fine.</summary>
    public Color InputNormal = Color.White;

    /// <summary>The look of a field that is wrong.</summary>
    public Color InputInvalid = new(1f, 0.82f, 0.8f, 1f);

    public bool IsWaiting { get; private set; }

    public void Validate()
    {
        if (IsWaiting)
        {
            return;
        }

        FormFields.Show(ErrorMessage, string.Empty);
        if (FormFields.IsEmpty(Name))
        {
            Fail(EnterLoginMessage, Name);
            return;
        }

        FormFields.Tint(Name, InputNormal);
        if (string.IsNullOrEmpty(Password?.Text))
        {
            Fail(EnterPasswordMessage, Password);
            return;
        }

        FormFields.Tint(Password, InputNormal);
        SetWaiting(true);
        FormFields.Show(ErrorMessage, LoggingInMessage);
        NetworkHelper.Login(FormFields.TextOf(Name), Password!.Text, OnLoggedIn, OnRefused);
    }

    private void OnLoggedIn(string answer)
    {
        _ = answer;
        if (IsDestroyed)
        {
            return;
        }

        SetWaiting(false);
        FormFields.Show(ErrorMessage, string.Empty);
        LoginSucceded.Invoke();
    }

    private void OnRefused(string reason)
    {
        if (IsDestroyed)
        {
            return;
        }

        SetWaiting(false);
        if (reason == NetworkHelper.InvalidCredentials)
        {
            FormFields.Tint(Name, InputInvalid);
            FormFields.Tint(Password, InputInvalid);
            FormFields.Show(ErrorMessage, WrongCredentialsMessage);
        }
        else
        {
            // The fields are not wrong: the service did not answer. The message says to try again.
            FormFields.Show(ErrorMessage, reason);
        }

        LoginFailed.Invoke();
    }

    private void Fail(string message, TextInputField? field)
    {
        FormFields.Show(ErrorMessage, message);
        FormFields.Tint(field, InputInvalid);
        LoginFailed.Invoke();
    }

    private void SetWaiting(bool waiting)
    {
        IsWaiting = waiting;
        if (ConfirmButton is not null)
        {
            ConfirmButton.Interactable = !waiting;
        }
    }
}
