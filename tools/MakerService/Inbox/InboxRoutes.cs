/*
 * Builds the inbox's paths from constants, IDs and the search text. The addresses of a project's
 * downloads and images all extend Project, so a change to its prefix moves them together. Numbers
 * are written in the invariant culture, so an address does not depend on the server's locale.
 */
using System.Globalization;

namespace Norvale.MakerService.Inbox;

/// <summary>The inbox's addresses, named once for the endpoints and the pages' links.</summary>
public static class InboxRoutes
{
    public const string List = "/inbox";
    public const string Login = "/inbox/login";
    public const string Logout = "/inbox/logout";
    public const string Stylesheet = "/inbox/inbox.css";
    public const string Prices = "/inbox/prices";

    public static string PricesSaved(long version) => Prices + "?saved=" + Id(version);

    public static string Project(long id) => $"/inbox/projects/{Id(id)}";

    public static string Screenshot(long id) => Project(id) + "/screenshot.png";

    public static string Photo(long id, int number) => Project(id) + "/photos/" + number.ToString(CultureInfo.InvariantCulture);

    public static string Json(long id) => Project(id) + "/project.json";

    public static string Csv(long id) => Project(id) + "/summary.csv";

    public static string Model(long id) => Project(id) + "/" + ProjectStore.ModelFile;

    /// <summary>
    /// "oak &amp; pine" on page 2 gives /inbox?q=oak%20%26%20pine&amp;page=2; an empty search
    /// leaves q out. The result still holds a plain &amp; between its parts, so it needs Encode
    /// inside an attribute.
    /// </summary>
    public static string ListPage(string search, int page)
    {
        var query = new List<string>();
        if (search.Length > 0)
        {
            query.Add("q=" + Uri.EscapeDataString(search));
        }

        query.Add("page=" + page.ToString(CultureInfo.InvariantCulture));
        return List + "?" + string.Join('&', query);
    }

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);
}
