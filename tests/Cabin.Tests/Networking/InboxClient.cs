/*
 * Lets tests walk through the inbox pages over plain HTTP while watching each redirect and cookie.
 * Every request passes through SendAsync, which adds the cookies held so far and then updates them
 * from the response. PostFormAsync first fetches a page for its CSRF token, and the login methods
 * build on it. Responses returned to a test are the test's to dispose.
 */
using System.Net;
using System.Text.RegularExpressions;
using Norvale.MakerService.Inbox;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>
/// A plain HTTP client of the inbox pages that keeps cookies itself: the session cookie is Secure,
/// which a cookie container would never send to an http address, but loopback is this machine.
/// </summary>
internal sealed partial class InboxClient : IDisposable
{
    private readonly HttpClient http;
    private readonly Dictionary<string, string> cookies = new(StringComparer.Ordinal);

    public InboxClient(Uri address)
    {
        // With redirects off, the caller sees the redirect answer itself and the cookies set on
        // it. With the handler's cookies off, the Cookie header written in SendAsync is the one
        // that is sent.
        http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = address };
    }

    /// <summary>Every Set-Cookie header the client was sent, as received.</summary>
    public List<string> SetCookies { get; } = new();

    public bool HasSession => cookies.ContainsKey(InboxEndpoints.SessionCookie);

    public async Task<HttpResponseMessage> GetAsync(string path)
    {
        // The await has to stay: returning the bare task would dispose the request while it is
        // still being sent.
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        return await SendAsync(request);
    }

    public async Task<string> GetTextAsync(string path)
    {
        using var response = await GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Posts a form; the CSRF token of <paramref name="tokenPage"/> goes with it unless it is null.</summary>
    public async Task<HttpResponseMessage> PostFormAsync(string path, string? tokenPage, params (string Name, string Value)[] fields)
    {
        var values = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList();
        // The page is fetched before the post is built, so cookies it sets are already held and go
        // out with the token.
        if (tokenPage is not null)
        {
            values.Add(new(InboxEndpoints.CsrfField, CsrfToken(await GetTextAsync(tokenPage))));
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(values) };
        return await SendAsync(request);
    }

    public Task<HttpResponseMessage> LogInAsync(string login, string password) =>
        PostFormAsync(InboxRoutes.Login, InboxRoutes.Login, ("login", login), ("password", password));

    public async Task LogInAsMakerAsync()
    {
        using var response = await LogInAsync(MakerServiceFixture.MakerLogin, MakerServiceFixture.MakerPassword);
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        Assert.True(HasSession, "no session cookie after a good login");
    }

    /// <summary>
    /// Throws when the field is absent or empty, since the pattern wants at least one character,
    /// and expects name directly before value. The token is HTML-decoded because it is read from an
    /// attribute.
    /// </summary>
    public static string CsrfToken(string html) => CsrfInput().Match(html) is { Success: true } match ? WebUtility.HtmlDecode(match.Groups[1].Value) : throw new InvalidOperationException("the page has no CSRF field");

    public void Dispose() => http.Dispose();

    private async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request)
    {
        if (cookies.Count > 0)
        {
            request.Headers.Add("Cookie", string.Join("; ", cookies.Select(c => c.Key + "=" + c.Value)));
        }

        var response = await http.SendAsync(request);
        if (response.Headers.TryGetValues("Set-Cookie", out var headers))
        {
            foreach (var header in headers)
            {
                SetCookies.Add(header);
                // Only the part before the first semicolon is kept, cut at its first equals sign:
                // "a=b=c; path=/" gives the name a and the value b=c.
                var pair = header.Split(';')[0];
                var equals = pair.IndexOf('=');
                var (name, value) = (pair[..equals], pair[(equals + 1)..]);
                // An empty value or an expiry at the Unix epoch is how a server deletes a cookie,
                // so after a logout HasSession turns false.
                if (value.Length == 0 || header.Contains("expires=Thu, 01 Jan 1970", StringComparison.OrdinalIgnoreCase))
                {
                    cookies.Remove(name);
                }
                else
                {
                    cookies[name] = value;
                }
            }
        }

        return response;
    }

    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex CsrfInput();
}
