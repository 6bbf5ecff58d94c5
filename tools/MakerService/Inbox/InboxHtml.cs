/*
 * Writes the inbox's pages as complete HTML strings: login, list of projects, single project and
 * "not found". Each public page method gets a buffer from Begin, appends its content and returns
 * the text through End; the pages that have a CSRF token for logging out also add Bar. The private
 * helpers append to that same buffer and rely on their caller for the tags around them. Formatters
 * such as Size, Roof and NameOf return plain text, which is encoded once, where it is appended;
 * encoding it earlier as well would show entities to the reader.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Norvale.MakerService.Prices;
using Norvale.Vocabulary;

namespace Norvale.MakerService.Inbox;

/// <summary>The inbox's pages as server-rendered HTML; every value from a request or the database goes through <see cref="Encode"/>.</summary>
public static partial class InboxHtml
{
    public const string Title = "Norvale inbox";

    /// <summary>
    /// Allowing all ranges keeps accented and non-Latin letters readable in the markup instead of
    /// turning them into numeric references. Characters with a meaning in HTML, such as &lt;, &amp;
    /// and quotes, are still escaped, so the result fits both element text and quoted attributes.
    /// </summary>
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// Null becomes empty text, so optional values such as the search can be passed without a
    /// check.
    /// </summary>
    public static string Encode(string? text) => Encoder.Encode(text ?? string.Empty);

    /// <summary>
    /// A missing configuration and a failed login are separate messages and can both appear. The
    /// form is shown in either case.
    /// </summary>
    public static string Login(string csrfField, string csrfToken, string? error, bool configured)
    {
        var html = Begin("Log in");
        html.Append("<main><form class=\"login\" method=\"post\" action=\"").Append(InboxRoutes.Login).Append("\"><h1>").Append(Title).Append("</h1>");
        if (!configured)
        {
            html.Append("<p class=\"error\">No inbox login is configured: set Maker:Inbox:Login and Maker:Inbox:PasswordHash (made by the hash-password command).</p>");
        }

        if (error is not null)
        {
            html.Append("<p class=\"error\" id=\"login-error\">").Append(Encode(error)).Append("</p>");
        }

        // Neither input is given a value, so a page shown again after an error does not repeat
        // what was typed into them.
        html.Append("<input type=\"hidden\" name=\"").Append(Encode(csrfField)).Append("\" value=\"").Append(Encode(csrfToken)).Append("\">")
            .Append("<label for=\"login\">Login</label><input type=\"text\" id=\"login\" name=\"login\" autocomplete=\"username\" required autofocus>")
            .Append("<label for=\"password\">Password</label><input type=\"password\" id=\"password\" name=\"password\" autocomplete=\"current-password\" required>")
            .Append("<button type=\"submit\" id=\"log-in\">Log in</button></form></main>");
        return End(html);
    }

    public static string List(InboxPage page, string? search, string csrfField, string csrfToken)
    {
        var html = Begin("Received projects");
        Bar(html, search, csrfField, csrfToken);
        html.Append("<main>");
        // The trimmed text drives the summary and the page links, so a search of only spaces
        // counts as no search. The search box itself gets the text as it was typed.
        var query = (search ?? string.Empty).Trim();
        html.Append("<p class=\"summary\">").Append(page.Total.ToString(CultureInfo.InvariantCulture)).Append(page.Total == 1 ? " project" : " projects");
        if (query.Length > 0)
        {
            html.Append(" matching “").Append(Encode(query)).Append('”');
        }

        html.Append("</p>");
        // An empty page ends here with its own closing main tag, so no table head without rows is
        // written. The wording tells an empty inbox from a search without hits.
        if (page.Projects.Count == 0)
        {
            html.Append("<p class=\"none\">").Append(query.Length > 0 ? "No received project matches." : "No project received yet.").Append("</p></main>");
            return End(html);
        }

        html.Append("<table class=\"projects\"><thead><tr><th></th><th>Project</th><th>Customer</th><th>Building</th><th>Roof</th><th>Terrace</th><th class=\"count\">Comments</th><th class=\"count\">Photos</th><th class=\"count\">Estimate</th><th>Received</th></tr></thead><tbody>");
        foreach (var project in page.Projects)
        {
            // The link is built from fixed text and a number, so it goes into the attributes
            // without Encode.
            var link = InboxRoutes.Project(project.Id);
            html.Append("<tr class=\"project-row\"><td class=\"thumb\"><a href=\"").Append(link).Append("\">");
            // The stored path is only tested for presence. The browser gets the screenshot's
            // route, and the path itself is not written to the page.
            if (project.ScreenshotPath is not null)
            {
                html.Append("<img class=\"thumb\" loading=\"lazy\" alt=\"plan\" src=\"").Append(InboxRoutes.Screenshot(project.Id)).Append("\">");
            }
            else
            {
                html.Append("<span class=\"none\">no screenshot</span>");
            }

            html.Append("</a></td><td><a class=\"project-link\" href=\"").Append(link).Append("\">").Append(Encode(NameOf(project))).Append("</a></td>")
                .Append("<td>").Append(Encode(project.Email)).Append("<br>").Append(Encode(project.Phone)).Append("</td>")
                .Append("<td data-label=\"Building\">").Append(Encode(Size(project))).Append("</td>")
                .Append("<td data-label=\"Roof\">").Append(Encode(Roof(project))).Append("</td>")
                .Append("<td data-label=\"Terrace\">").Append(Encode(TerraceName(project.Terrace))).Append("</td>")
                .Append("<td class=\"count\" data-label=\"Comments\">").Append(project.CommentCount.ToString(CultureInfo.InvariantCulture)).Append("</td>")
                .Append("<td class=\"count\" data-label=\"Photos\">").Append(project.PhotoCount.ToString(CultureInfo.InvariantCulture)).Append("</td>")
                .Append("<td class=\"count estimate-total\" data-label=\"Estimate\">").Append(Encode(project.Estimate is { } estimate ? Currency.Format(estimate.Total, estimate.Currency) : "—")).Append("</td>")
                .Append("<td>").Append(Encode(Received(project))).Append("</td></tr>");
        }

        html.Append("</tbody></table>");
        // A single page needs no navigation. The list runs from newest to oldest, so the previous
        // page is "Newer" and the next one "Older".
        if (page.PageCount > 1)
        {
            html.Append("<nav class=\"pages\">");
            if (page.PageNumber > 1)
            {
                // The trimmed query travels with the page number, or turning the page would drop
                // the search. The address is encoded because it can hold an &, as in
                // /inbox?q=oak&page=2, which has to be &amp; inside an attribute.
                html.Append("<a rel=\"prev\" href=\"").Append(Encode(InboxRoutes.ListPage(query, page.PageNumber - 1))).Append("\">← Newer</a>");
            }

            html.Append("<span>Page ").Append(page.PageNumber.ToString(CultureInfo.InvariantCulture)).Append(" of ").Append(page.PageCount.ToString(CultureInfo.InvariantCulture)).Append("</span>");
            if (page.PageNumber < page.PageCount)
            {
                html.Append("<a rel=\"next\" href=\"").Append(Encode(InboxRoutes.ListPage(query, page.PageNumber + 1))).Append("\">Older →</a>");
            }

            html.Append("</nav>");
        }

        html.Append("</main>");
        return End(html);
    }

    // The 3D model the program sent, beside the JSON and the CSV; older programs send none.
    private static void ModelLink(StringBuilder html, long id, bool hasModel)
    {
        if (hasModel)
        {
            html.Append("<a download id=\"model\" href=\"").Append(InboxRoutes.Model(id)).Append("\">Download 3D model (.glb)</a>");
        }
    }

    /// <summary>
    /// The page draws on three sources: detail for the facts, comments and photos, csv for the
    /// summary, and prices for the estimate and the bill. A caller that leaves out hasModel gets a
    /// page without the model link.
    /// </summary>
    public static string Project(ReceivedProjectDetail detail, ProjectSummaryCsv csv, ProjectPrices prices, string csrfField, string csrfToken, bool hasModel = false)
    {
        var project = detail.Project;
        var html = Begin(NameOf(project));
        Bar(html, null, csrfField, csrfToken);
        html.Append("<main class=\"project\"><p><a href=\"").Append(InboxRoutes.List).Append("\">← All projects</a></p><h2 id=\"project-name\">").Append(Encode(NameOf(project))).Append("</h2>")
            .Append("<dl class=\"facts\">");
        Fact(html, "E-mail", project.Email);
        Fact(html, "Phone", project.Phone);
        Fact(html, "Building", Size(project));
        Fact(html, "Roof", Roof(project));
        Fact(html, "Terrace", TerraceName(project.Terrace));
        Fact(html, "Received", Received(project));
        html.Append("</dl><p class=\"downloads\"><a download href=\"").Append(InboxRoutes.Json(project.Id)).Append("\">Download JSON</a><a download href=\"").Append(InboxRoutes.Csv(project.Id)).Append("\">Download CSV</a>");
        ModelLink(html, project.Id, hasModel);
        html.Append("</p>");
        if (project.ScreenshotPath is not null)
        {
            html.Append("<img class=\"screenshot\" id=\"screenshot\" alt=\"plan screenshot\" src=\"").Append(InboxRoutes.Screenshot(project.Id)).Append("\">");
        }

        html.Append("<section><h3>Comments</h3>");
        if (detail.Comments.Count == 0)
        {
            html.Append("<p class=\"none\">No comments.</p>");
        }
        else
        {
            html.Append("<ol class=\"comments\">");
            foreach (var comment in detail.Comments)
            {
                html.Append("<li>").Append(Encode(comment)).Append("</li>");
            }

            html.Append("</ol>");
        }

        html.Append("</section><section><h3>Photos</h3>");
        if (detail.PhotoPaths.Count == 0)
        {
            html.Append("<p class=\"none\">No photos.</p>");
        }
        else
        {
            html.Append("<div class=\"photos\">");
            for (var i = 0; i < detail.PhotoPaths.Count; i++)
            {
                // Photos are numbered from 1 in the address and in the alt text, while the list
                // counts from 0: the first entry is /photos/1. Only the number of paths matters
                // here; the paths themselves are not shown.
                var src = InboxRoutes.Photo(project.Id, i + 1);
                html.Append("<a href=\"").Append(src).Append("\"><img loading=\"lazy\" alt=\"photo ").Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append("\" src=\"").Append(src).Append("\"></a>");
            }

            html.Append("</div>");
        }

        html.Append("</section>");
        // Each of these three writes its own complete section, so they can be moved but not placed
        // inside another one.
        Estimate(html, prices);
        Bill(html, prices.Bill);
        Summary(html, csv);
        html.Append("</main>");
        return End(html);
    }

    /// <summary>
    /// There is no Bar here, since its logout form needs a CSRF token and this method receives
    /// none.
    /// </summary>
    public static string NotFound()
    {
        var html = Begin("Not found");
        html.Append("<main><p class=\"error\">No such project.</p><p><a href=\"").Append(InboxRoutes.List).Append("\">← All projects</a></p></main>");
        return End(html);
    }

    // The summary as the customer's plan reads: labels, millimetres, the program's names. The
    // CSV itself stays a download for the office's own tools.
    private static void Summary(StringBuilder html, ProjectSummaryCsv csv)
    {
        html.Append("<section id=\"summary\"><h3>Summary</h3><div class=\"wide\"><table class=\"summary-table\" id=\"building\"><caption>Building</caption><tbody>");
        Row(html, "Width", Millimetres(csv.WidthCm));
        Row(html, "Length", Millimetres(csv.LengthCm));
        Row(html, "Wall height", Millimetres(csv.WallHeightCm));
        Row(html, "Roof", RoofName(csv.Roof));
        Row(html, "Roof height above the walls", Millimetres(csv.RoofHeightCm));
        Row(html, "Roof overhang", Millimetres(csv.OverhangCm));
        // The thickness is already in millimetres, so it goes through Mm; Millimetres would
        // multiply it by ten.
        Row(html, "Wall thickness", csv.WallThicknessMm is { } thickness ? Mm(thickness) : "?");
        // Only types 2 and 3 have a text. Any other number is shown as it is, such as "type 5",
        // and a missing one as "?".
        Row(html, "Floor", csv.FloorType switch { 2 => "20 mm floor (type 2)", 3 => "Other floor or none (type 3)", null => "?", { } other => $"type {other.ToString(CultureInfo.InvariantCulture)}" });
        Row(html, "Terrace", TerraceName(csv.Terrace));
        html.Append("</tbody></table></div>");

        // The axis length runs into the walls a wall meets, so it can be longer than the plan's labels.
        Table(html, "Inner walls", "walls", "No inner walls.", ["Wall", "#x", "#y", "Direction", "#Axis length"],
            csv.Walls.Select(w => new[] { WallName(w.Index), Mm(w.XMm), Mm(w.YMm), w.Horizontal ? "Horizontal" : "Vertical", Mm(w.LengthMm) }));
        // The note explains the columns of the table above, so it is left out when Table wrote "No
        // inner walls." instead.
        if (csv.Walls.Count > 0)
        {
            html.Append("<p class=\"note\">x and y: a horizontal wall's left end or a vertical wall's upper end, measured from the building's lower left corner; the axis length runs into the walls the wall meets.</p>");
        }

        // Everything that is not furniture lands here, including a type this code does not know,
        // so the two tables together show every element. Wall 0 means no wall, and the position is
        // then a dash. Otherwise it reads like "450 mm from the left end", or "lower end" for a
        // vertical wall.
        Table(html, "Doors and windows", "openings", "No doors or windows.", ["Door or window", "Catalog ID", "Wall", "#Position on the wall", "Swing"],
            csv.Elements.Where(e => e.Type != "furniture").Select(e => new[]
            {
                ElementName(e), e.AssetId, e.Wall == 0 ? "on no wall" : WallName(e.Wall),
                e.Wall == 0 ? "—" : $"{Mm(e.PositionMm)} from the {(Horizontal(e.Wall, csv) ? "left" : "lower")} end", e.Flipped ? "Mirrored" : "As placed",
            }));

        // Furniture stands free: the CSV gives it no wall and no position, so none is shown.
        Table(html, "Furniture", "furniture", "No furniture.", ["Piece", "Catalog ID"],
            csv.Elements.Where(e => e.Type == "furniture").Select(e => new[] { ElementName(e), e.AssetId }));

        // Rows that could not be read are listed instead of dropped, so that a gap in the tables
        // above is explained. Their cells are joined with semicolons again.
        if (csv.Unread.Count > 0)
        {
            html.Append("<h4>Lines not read</h4><p class=\"error\">These lines of the CSV are not in the shape the program writes; they are shown as sent.</p><ul class=\"unread\" id=\"unread\">");
            foreach (var row in csv.Unread)
            {
                html.Append("<li><code>").Append(Encode(string.Join(';', row))).Append("</code></li>");
            }

            html.Append("</ul>");
        }

        html.Append("</section>");
    }

    /// <summary>A titled table, or a line saying there is nothing; a heading starting with "#" is a number column, aligned right.</summary>
    private static void Table(StringBuilder html, string title, string id, string none, string[] headings, IEnumerable<string[]> rows)
    {
        // Title, id, the text for no rows and the headings are written without encoding, so they
        // must be fixed text from the code. Only the cells may hold sent values.
        html.Append("<h4>").Append(title).Append("</h4>");
        // Marks where the table begins, so that it can be cut off again if no row comes. This way
        // the rows are enumerated just once and need no count beforehand.
        var start = html.Length;
        html.Append("<div class=\"wide\"><table class=\"summary-table\" id=\"").Append(id).Append("\"><thead><tr>");
        foreach (var heading in headings)
        {
            html.Append(heading.StartsWith('#') ? "<th class=\"count\">" : "<th>").Append(heading.TrimStart('#')).Append("</th>");
        }

        html.Append("</tr></thead><tbody>");
        var any = false;
        foreach (var row in rows)
        {
            any = true;
            html.Append("<tr>");
            for (var i = 0; i < row.Length; i++)
            {
                // A column's alignment comes from its heading, so a row may not have more cells
                // than there are headings.
                html.Append(headings[i].StartsWith('#') ? "<td class=\"count\">" : "<td>").Append(Encode(row[i])).Append("</td>");
            }

            html.Append("</tr>");
        }

        if (!any)
        {
            // Shortening the buffer removes the opened table and its head but keeps the title, and
            // the "nothing" line takes its place.
            html.Length = start;
            html.Append("<p class=\"none\">").Append(none).Append("</p>");
            return;
        }

        html.Append("</tbody></table></div>");
    }

    /// <summary>
    /// The label goes in as it is and only the value is encoded, so pass fixed text as the label.
    /// </summary>
    private static void Row(StringBuilder html, string label, string value) =>
        html.Append("<tr><th scope=\"row\">").Append(label).Append("</th><td>").Append(Encode(value)).Append("</td></tr>");

    // The CSV's sizes are centimetres; the inbox, like the program's plan, shows millimetres.
    private static string Number(double? centimetres) => centimetres is null ? "?" : (centimetres.Value * 10).ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes centimetres: 620 gives "6200 mm", and a missing size gives "? mm".
    /// </summary>
    private static string Millimetres(double? centimetres) => Number(centimetres) + " mm";

    /// <summary>
    /// Takes a value that is already in millimetres and keeps at most one decimal: 44.5 gives "44.5
    /// mm" and 45 gives "45 mm".
    /// </summary>
    private static string Mm(double millimetres) => millimetres.ToString("0.#", CultureInfo.InvariantCulture) + " mm";

    /// <summary>
    /// Numbers 1 to 4 are the outer walls, clockwise from the bottom one. Any other number is shown
    /// plainly, such as "Wall 5".
    /// </summary>
    private static string WallName(int index) => index switch
    {
        1 => "Outer wall 1 (bottom)",
        2 => "Outer wall 2 (left)",
        3 => "Outer wall 3 (top)",
        4 => "Outer wall 4 (right)",
        _ => "Wall " + index.ToString(CultureInfo.InvariantCulture),
    };

    // Positions run from a horizontal wall's left end and a vertical wall's lower end.
    private static bool Horizontal(int wall, ProjectSummaryCsv csv) =>
        wall < ProjectSummaryCsv.FirstInnerWall ? wall is 1 or 3 : csv.Walls.FirstOrDefault(w => w.Index == wall)?.Horizontal ?? true;

    /// <summary>
    /// Falls back in steps: the catalog's name, then the ID with a remark, and for an empty ID the
    /// type, as in "door without an ID".
    /// </summary>
    private static string ElementName(SummaryElement element) =>
        ProgramCatalog.DisplayName(element.AssetId) ?? (element.AssetId.Length > 0 ? $"{element.AssetId} (not in the catalog)" : $"{element.Type} without an ID");

    /// <summary>
    /// Starts the page and leaves the body open, so each page must finish with End. The title is
    /// encoded here and has to be passed as plain text. The starting capacity of 16 × 1024
    /// characters saves the buffer from growing in many small steps.
    /// </summary>
    private static StringBuilder Begin(string title) =>
        new StringBuilder(16 * 1024).Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\"><title>")
            .Append(Encode(title)).Append(" · ").Append(Title).Append("</title><link rel=\"stylesheet\" href=\"").Append(InboxRoutes.Stylesheet).Append("\"></head><body>");

    /// <summary>
    /// Closes what Begin opened and returns the finished text; anything appended afterwards is not
    /// in it.
    /// </summary>
    private static string End(StringBuilder html) => html.Append("</body></html>").ToString();

    /// <summary>
    /// Search is a GET form, so the query ends up in the address as q and a result can be reloaded
    /// or linked. Logging out is a POST with the CSRF token, because it changes state and a plain
    /// link could be followed by accident.
    /// </summary>
    private static void Bar(StringBuilder html, string? search, string csrfField, string csrfToken)
    {
        html.Append("<header class=\"bar\"><h1><a href=\"").Append(InboxRoutes.List).Append("\">").Append(Title).Append("</a></h1>")
            .Append("<form class=\"search\" method=\"get\" action=\"").Append(InboxRoutes.List).Append("\"><input type=\"search\" id=\"search\" name=\"q\" placeholder=\"E-mail or project name\" value=\"")
            .Append(Encode(search)).Append("\"><button type=\"submit\">Search</button></form>")
            .Append("<nav class=\"links\"><a id=\"prices-link\" href=\"").Append(InboxRoutes.Prices).Append("\">Prices</a></nav>")
            .Append("<form class=\"logout\" method=\"post\" action=\"").Append(InboxRoutes.Logout).Append("\"><input type=\"hidden\" name=\"").Append(Encode(csrfField)).Append("\" value=\"").Append(Encode(csrfToken))
            .Append("\"><button type=\"submit\">Log out</button></form></header>");
    }

    /// <summary>
    /// Empty text becomes a dash, so formatters such as Size can return an empty string for
    /// "unknown".
    /// </summary>
    private static void Fact(StringBuilder html, string name, string value) =>
        html.Append("<dt>").Append(name).Append("</dt><dd>").Append(Encode(value.Length > 0 ? value : "—")).Append("</dd>");

    private static string NameOf(ReceivedProject project) => project.ProjectName.Length > 0 ? project.ProjectName : "(no name)";

    /// <summary>
    /// Empty only when width and length are both missing. With 620, 800 and 250 cm it gives "6200 ×
    /// 8000 mm, walls 2500 mm"; without the width it begins "? × 8000 mm".
    /// </summary>
    private static string Size(ReceivedProject project) =>
        project.WidthCm is null && project.LengthCm is null ? string.Empty : $"{Number(project.WidthCm)} × {Millimetres(project.LengthCm)}, walls {Millimetres(project.WallHeightCm)}";

    /// <summary>
    /// Every value other than FlatRoof is shown as double-sided, so a further roof type would need
    /// its own case here.
    /// </summary>
    private static string RoofName(string roof) => roof == ProjectSummaryCsv.FlatRoof ? "Flat" : "Double-sided";

    /// <summary>
    /// The height is added only when it is known: 120 cm on a flat roof gives "Flat, 1200 mm high".
    /// </summary>
    private static string Roof(ReceivedProject project) => project.RoofHeightCm is null ? RoofName(project.Roof) : $"{RoofName(project.Roof)}, {Millimetres(project.RoofHeightCm)} high";

    /// <summary>
    /// Empty means no terrace. A value without a shown name appears as it was sent, which is why
    /// the callers still encode the result.
    /// </summary>
    private static string TerraceName(string terrace) => terrace.Length == 0 ? "None" : TerraceNames.ShownFor(terrace) ?? terrace;

    private static string Received(ReceivedProject project) => project.ReceivedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
