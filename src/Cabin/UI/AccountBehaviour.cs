using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Networking;

namespace Norvale.UI;

/// <summary>
/// Who is logged in, on the project form: the account and a log-out where a customer who is not
/// logged in is offered the login form. Logging out forgets the session and shows the login form.
/// </summary>
public sealed class AccountBehaviour : Behaviour
{
    public const string LoggedInFormat = "Logged in as {0}";
    public const string LogOutText = "Log out";

    /// <summary>The offer to log in, shown while nobody is logged in.</summary>
    public Node? ToLogin;

    /// <summary>The account's row, shown while a customer is logged in.</summary>
    public Node? Account;

    public Label? AccountName;

    public LoginFormBehaviour? LoginForm;

    public void Refresh()
    {
        var loggedIn = User.IsLoggedIn;
        ToLogin?.SetActive(!loggedIn);
        Account?.SetActive(loggedIn);
        if (loggedIn && AccountName is not null)
        {
            AccountName.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LoggedInFormat, User.SessionLogin);
        }
    }

    public void LogOut()
    {
        NetworkHelper.LogOut();
        Refresh();
        if (LoginForm is not null)
        {
            // The next customer at this computer starts from an empty password.
            if (LoginForm.Password is not null)
            {
                LoginForm.Password.Text = string.Empty;
            }

            Node.SetActive(false);
            LoginForm.Node.SetActive(true);
        }
    }

    protected override void OnEnable() => Refresh();
}
