using Norvale.Engine;

namespace Norvale.UI;

/// <summary>Shows the project form to a first-time customer and the login form once a form was completed.</summary>
public sealed class UserFormActiovationBehaviour : Behaviour
{
    public Node? RegistrationForm;

    public Node? LoginForm;

    /// <summary>True when this device has completed a project or partner form before.</summary>
    public static bool IsReturningUser => StoredSettings.GetInt(Constants.userRegistrationKey) >= 1;

    protected override void Start()
    {
        if (IsReturningUser)
        {
            LoginForm?.SetActive(true);
        }
        else
        {
            RegistrationForm?.SetActive(true);
        }
    }
}
