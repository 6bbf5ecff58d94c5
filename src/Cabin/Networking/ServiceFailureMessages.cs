namespace Norvale.Networking;

/// <summary>What the forms and the send button say for each <see cref="ServiceFailure"/>: one text per cause, each saying what helps.</summary>
public static class ServiceFailureMessages
{
    public const string NotConfigured = "No maker service is set up: see Settings";
    public const string Offline = "You are offline. Check the internet connection and try again.";
    public const string NoAnswer = "The maker's service did not answer. Check the connection and try again.";
    public const string TooLarge = "The project is too large to send. Remove some photos and try again.";
    public const string ServiceError = "The maker's service reported a problem. Please try again later.";

    public static string Of(ServiceFailure failure) => failure switch
    {
        ServiceFailure.NotConfigured => NotConfigured,
        ServiceFailure.Offline => Offline,
        ServiceFailure.NoAnswer => NoAnswer,
        ServiceFailure.TooLarge => TooLarge,
        _ => ServiceError,
    };
}
