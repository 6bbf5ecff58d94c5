using Norvale.Engine;

namespace Norvale.UI;

/// <summary>Shows the project form to a first-time customer or one logged in, and the login form to a returning customer.</summary>
public sealed class UserFormActiovationBehaviour : Behaviour
{
    public Node? RegistrationForm;

    public Node? LoginForm;

    /// <summary>True when this device has completed a project or partner form before.</summary>
    public static bool IsReturningUser => StoredSettings.GetInt(Constants.userRegistrationKey) >= 1;

    protected override void Start()
    {
        // A logged-in customer has no use for the login form.
        if (IsReturningUser && !Entities.User.IsLoggedIn)
        {
            LoginForm?.SetActive(true);
        }
        else
        {
            RegistrationForm?.SetActive(true);
        }
    }
}
