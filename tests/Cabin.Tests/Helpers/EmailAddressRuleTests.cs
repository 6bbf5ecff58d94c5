/*
 * Checks which e-mail addresses EmailAddressRule accepts, that both forms give the same answer,
 * and that a very long address is judged in bounded time.
 */
using Norvale.Helpers;

namespace Norvale.Cabin.Tests.Helpers;

public sealed class EmailAddressRuleTests
{
    /// <summary>
    /// Several rows sit at a limit: "b.cd" passes and "b.c" fails on the length of the last label,
    /// and a dot may not start, end or be doubled in the part before the @. Null and blanks give
    /// false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("a@b.cd", true)]
    [InlineData("a@b.c", false)]
    [InlineData("a..b@c.de", false)]
    [InlineData(".a@c.de", false)]
    [InlineData("a.@c.de", false)]
    [InlineData("a@bcde", false)]
    [InlineData("ANNA.Virtanen@Example.FI", true)]
    [InlineData("anna+cabin@example.fi", true)]
    [InlineData("\"anna virtanen\"@example.fi", true)]
    [InlineData("anna@[192.168.0.1]", true)]
    [InlineData("anna@mökki.fi", true)]
    [InlineData("anna@例え.テスト", true)]
    [InlineData("anna@exa_mple.fi", false)]
    [InlineData("anna@example.abcdefghijklmnopqrstuvwxyz", false)]
    [InlineData("anna@-example.fi", false)]
    [InlineData("anna example@example.fi", false)]
    [InlineData("anna@", false)]
    [InlineData("@example.fi", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void TheEmailRuleAcceptsPlainQuotedLiteralAndInternationalisedAddresses(string? email, bool valid)
    {
        Assert.Equal(valid, EmailAddressRule.IsValidEmail(email));

        // Both forms that take an address answer by the same rule.
        Assert.Equal(valid, Norvale.UI.RegistrationFormBehaviour.IsValidEmail(email));
        Assert.Equal(valid, Norvale.UI.BecomePartnerFormBehaviour.IsValidEmail(email));
    }

    [Fact]
    public void ADomainWithoutAnAsciiFormIsInvalidAndAHugeAddressAnswersQuickly()
    {
        // A NUL character in the domain has no ASCII form; the rule must turn that failure into
        // false.
        Assert.False(EmailAddressRule.IsValidEmail("anna@exa\u0000mple.fi"));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // About 90,000 characters with 20,000 short labels, spoiled only by the last character.
        // Such input can make a backtracking pattern extremely slow, hence the time limit.
        var huge = new string('a', 50_000) + "@" + string.Concat(Enumerable.Repeat("b.", 20_000)) + "!";
        Assert.False(EmailAddressRule.IsValidEmail(huge));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
    }
}
