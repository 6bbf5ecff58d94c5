using System.Globalization;
using System.Text.RegularExpressions;

namespace Norvale.Helpers;

/// <summary>
/// The e-mail rule of the project and partner forms: the domain is put into its IDNA ASCII form,
/// then the whole address must match the pattern, each step within its time limit.
/// </summary>
public static class EmailAddressRule
{
    private static readonly TimeSpan MappingTimeout = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    private static readonly Regex Domain = new("(@)(.+)$", RegexOptions.None, MappingTimeout);

    private static readonly Regex Address = new(
        @"^(?("")("".+?(?<!\\)""@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-0-9a-z]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$",
        RegexOptions.IgnoreCase,
        MatchTimeout);

    private static readonly IdnMapping Idn = new();

    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            return false;
        }

        string mapped;
        try
        {
            mapped = Domain.Replace(email, static match => match.Groups[1].Value + Idn.GetAscii(match.Groups[2].Value));
        }
        catch (Exception ex) when (ex is ArgumentException or RegexMatchTimeoutException)
        {
            // The domain has no IDNA form, or mapping it took too long.
            return false;
        }

        try
        {
            return Address.IsMatch(mapped);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }
}
