/*
 * Builds the price list page and the estimate and bill sections of a project's page, as HTML text
 * appended to one StringBuilder. Prices makes a whole page: it opens with Begin and Bar, writes a
 * Field for each price that can be entered, and closes with End. Estimate and Bill only append a
 * section, so they need a page that Project has already begun. Both turn the sent lines into rows
 * of plain text and hand them to Table, which encodes every cell; LineName, Quantity and Unit must
 * therefore return text that is not yet encoded.
 */
using System.Globalization;
using System.Text;
using Norvale.MakerService.Prices;

namespace Norvale.MakerService.Inbox;

/// <summary>The "Prices" page, and the estimate and bill of materials on a project's page.</summary>
public static partial class InboxHtml
{
    public const string PricesTitle = "Prices";

    /// <summary>
    /// The inputs are filled from the form and not from the current list, so a post with errors can
    /// come back with what was typed. The current list only supplies the version text and the next
    /// number; null means that nothing has been saved.
    /// </summary>
    public static string Prices(PriceListForm form, StoredPriceList? current, long? saved, string csrfField, string csrfToken)
    {
        var html = Begin(PricesTitle);
        Bar(html, null, csrfField, csrfToken);
        html.Append("<main class=\"prices\"><p><a href=\"").Append(InboxRoutes.List).Append("\">← All projects</a></p><h2>").Append(PricesTitle).Append("</h2>");
        html.Append("<p class=\"summary\" id=\"price-list-version\">");
        if (current is null)
        {
            html.Append("No price list saved yet: until one is, the program shows the areas and no money.");
        }
        else
        {
            html.Append("Version ").Append(current.Version.ToString(CultureInfo.InvariantCulture)).Append(", saved ").Append(Encode(Saved(current.Updated)))
                .Append(". The program fetches it when the customer logs in, at ").Append(PriceListEndpoints.Address).Append('.');
        }

        html.Append("</p>");
        // Only a version that was saved: the address is the browser's to change.
        if (saved is { } number && number >= 1 && number <= current?.Version && form.Errors.Count == 0)
        {
            html.Append("<p class=\"saved\" id=\"saved\">Saved as version ").Append(number.ToString(CultureInfo.InvariantCulture)).Append(".</p>");
        }

        if (form.Errors.Count > 0)
        {
            html.Append("<p class=\"error\" id=\"form-error\">Nothing was saved: correct the ")
                .Append(form.Errors.Count == 1 ? "field" : form.Errors.Count.ToString(CultureInfo.InvariantCulture) + " fields").Append(" marked below.</p>");
        }

        // The browser's own checks are off (novalidate), so a wrong value still reaches the server
        // and comes back with a message beside its field. The hidden input carries the CSRF token
        // with the post.
        html.Append("<form class=\"prices-form\" method=\"post\" action=\"").Append(InboxRoutes.Prices).Append("\" novalidate>")
            .Append("<input type=\"hidden\" name=\"").Append(Encode(csrfField)).Append("\" value=\"").Append(Encode(csrfToken)).Append("\">");
        html.Append("<fieldset><legend>The list</legend>");
        Field(html, form, PriceListForm.CurrencyField, "Currency", "ISO 4217 code, such as EUR", numeric: false);
        Field(html, form, PriceListForm.VatField, "VAT rate, %", "from 0 to 100", numeric: true);
        Field(html, form, PriceListForm.BaseField, "Base price", "added to every cabin", numeric: true);
        html.Append("</fieldset><fieldset><legend>Per square metre</legend>");
        // The key from AreaField does three jobs in Field: it is the input's posted name and the
        // key for both its value and its error. Lengths and items below work the same way.
        foreach (var (kind, name) in BillKinds.Areas)
        {
            Field(html, form, PriceListForm.AreaField(kind), name, "per m²", numeric: true);
        }

        html.Append("</fieldset><fieldset><legend>Per metre</legend>");
        foreach (var (kind, name) in BillKinds.Lengths)
        {
            Field(html, form, PriceListForm.LengthField(kind), name, "per metre of timber", numeric: true);
        }

        html.Append("</fieldset>");
        // The outer loop sets the order of the groups. A priced entry whose type is not among
        // PricedTypes gets no field, so a new type must be added there to be editable.
        foreach (var (type, title) in ProgramCatalog.PricedTypes)
        {
            html.Append("<fieldset><legend>").Append(title).Append("</legend>");
            foreach (var entry in ProgramCatalog.Priced.Where(e => e.Type == type))
            {
                Field(html, form, PriceListForm.ItemField(entry.AssetId), entry.DisplayName, entry.AssetId + ", each", numeric: true);
            }

            html.Append("</fieldset>");
        }

        // The first save is offered as version 1 (0 + 1), and a list at version 4 offers 5. The
        // number is only the button's label; no input posts it.
        var next = (current?.Version ?? 0) + 1;
        html.Append("<p class=\"note\">Prices are net, without VAT, in the list's currency. A price left empty is left out of the list: the program prices it at 0 and shows so.</p>")
            .Append("<button type=\"submit\" id=\"save-prices\">Save as version ").Append(next.ToString(CultureInfo.InvariantCulture)).Append("</button></form></main>");
        return End(html);
    }

    /// <summary>
    /// Writes one labelled input. The encoded field name is the input's id and name, the label's
    /// target and the end of the error's id, so a field may appear only once on the page. A field
    /// that is not numeric gets the currency code's limit of three characters.
    /// </summary>
    private static void Field(StringBuilder html, PriceListForm form, string field, string label, string hint, bool numeric)
    {
        var id = Encode(field);
        // Null means that the field has no error; this one value decides the class, the aria
        // attributes and the message.
        var error = form.Errors.GetValueOrDefault(field);
        html.Append("<div class=\"field").Append(error is null ? string.Empty : " invalid").Append("\"><label for=\"").Append(id).Append("\">").Append(Encode(label))
            .Append(" <span class=\"hint\">").Append(Encode(hint)).Append("</span></label><input type=\"text\" id=\"").Append(id).Append("\" name=\"").Append(id)
            .Append("\" value=\"").Append(Encode(form.Value(field))).Append('"')
            .Append(numeric ? " inputmode=\"decimal\"" : " autocapitalize=\"characters\" maxlength=\"3\"");
        // The input tag is still open here, so that the aria attributes can be added to it. Both
        // ways out must close the tag and the div.
        if (error is not null)
        {
            html.Append(" aria-invalid=\"true\" aria-describedby=\"error-").Append(id).Append("\"><p class=\"field-error\" id=\"error-").Append(id).Append("\">").Append(Encode(error)).Append("</p></div>");
            return;
        }

        html.Append("></div>");
    }

    // The program's estimate as it was sent: its figures, not prices worked out again here.
    private static void Estimate(StringBuilder html, ProjectPrices prices)
    {
        html.Append("<section id=\"estimate\"><h3>Estimate</h3>");
        var estimate = prices.Estimate;
        if (estimate is null)
        {
            html.Append("<p class=\"none\">No estimate: the program had no price list when the project was sent.</p></section>");
            return;
        }

        // A missing amount shows as "?" and not as 0, so that an unknown price is not read as
        // free. Every amount in the section takes the estimate's one currency.
        string Money(decimal? amount) => amount is { } value ? Currency.Format(value, estimate.Currency) : "?";
        html.Append("<dl class=\"facts money\"><dt>Net</dt><dd id=\"estimate-net\">").Append(Encode(Money(estimate.Net))).Append("</dd><dt>VAT")
            .Append(estimate.VatPercent is { } rate ? " " + Encode(PriceListForm.Text(rate)) + " %" : string.Empty).Append("</dt><dd id=\"estimate-vat\">").Append(Encode(Money(estimate.Vat))).Append("</dd>")
            .Append("<dt>Total</dt><dd id=\"estimate-total\"");
        // The dd tag above is left open so that these attributes can join it; the next append
        // closes it whether or not there is a total. The amount is written unformatted and in the
        // invariant culture, so a parser needs no knowledge of currency formats.
        if (estimate.Total is { } total)
        {
            // The figure itself for whoever reads the page by program.
            html.Append(" data-amount=\"").Append(total.ToString(CultureInfo.InvariantCulture)).Append("\" data-currency=\"").Append(Encode(estimate.Currency)).Append('"');
        }

        html.Append("><strong>").Append(Encode(Money(estimate.Total))).Append("</strong> incl. VAT</dd></dl><p class=\"note\" id=\"estimate-price-list\">");
        // There are three cases: the estimate names no version, it names one whose list is at hand
        // in MadeWith and so can be dated, or it names one without a list, where only the number
        // can be given.
        if (estimate.PriceListVersion is not { } version)
        {
            html.Append("The estimate names no price list version.");
        }
        else
        {
            html.Append("Made with price list version ").Append(version.ToString(CultureInfo.InvariantCulture));
            html.Append(prices.MadeWith is { } list ? " of " + Encode(list.Updated.UtcDateTime.ToString("d MMM yyyy", CultureInfo.InvariantCulture)) + "." : ", which this service does not keep.");
            // Only a difference is worth a sentence: version 3 against a current 5 adds it, while
            // equal versions or no current list add nothing.
            if (prices.CurrentVersion is { } currentVersion && currentVersion != version)
            {
                html.Append(" The current list is version ").Append(currentVersion.ToString(CultureInfo.InvariantCulture)).Append('.');
            }
        }

        html.Append("</p>");
        // The cells must follow the order of the headings, because Table matches them by index.
        Table(html, "Estimate lines", "estimate-lines", "No lines.", ["Line", "#Quantity", "Unit", "#Unit price", "#Sum"],
            estimate.Lines.Select(l => new[] { LineName(l), Quantity(l.Quantity), Unit(l.Unit), Money(l.UnitPrice), Money(l.Sum) }));
        html.Append("</section>");
    }

    private static void Bill(StringBuilder html, SentBill? bill)
    {
        html.Append("<section id=\"bill\"><h3>Bill of materials</h3>");
        if (bill is null)
        {
            html.Append("<p class=\"none\">No bill of materials: the project was sent by an older program.</p></section>");
            return;
        }

        // One line with a count is enough to bring in the Count column; lines without one then
        // leave the cell blank.
        var counted = bill.Lines.Any(l => l.Count is not null);
        string[] headings = counted ? ["Material", "#Quantity", "Unit", "#Count"] : ["Material", "#Quantity", "Unit"];
        Table(html, "Quantities", "bill-lines", "No materials.", headings, bill.Lines.SelectMany(line =>
        {
            var unit = Unit(line.Unit);
            // Rows are built with four cells and cut to the number of headings, here and for the
            // parts below. Without counts there are three headings, and a fourth cell would make
            // Table read past the end of them.
            var row = new[] { LineName(line), Quantity(line.Quantity), unit, line.Count is { } count ? Quantity(count) : string.Empty };
            // Per-wall detail follows its line.
            return new[] { row[..headings.Length] }.Concat(line.Parts.Select(p => new[] { "· " + p.Name, Quantity(p.Quantity), unit, string.Empty }[..headings.Length]));
        }));
        html.Append("</section>");
    }

    /// <summary>
    /// For an item the catalog's name wins over the sent one. An ID the catalog lacks stays
    /// visible: the name "Stove" with ID "x1" gives "Stove (x1, not in the catalog)", and without a
    /// name the ID stands in for it. An empty ID counts as none. Other kinds use the sent name,
    /// then the name of the kind.
    /// </summary>
    private static string LineName(SentLine line) =>
        line.Kind == BillKinds.Item
            ? (line.AssetId is { Length: > 0 } id ? ProgramCatalog.DisplayName(id) ?? $"{line.Name ?? id} ({id}, not in the catalog)" : line.Name ?? "Item without an ID")
            : line.Name ?? BillKinds.NameOf(line.Kind);

    /// <summary>
    /// Groups thousands and keeps at most two decimals: 1234.5 gives "1,234.5" and 2 gives "2". A
    /// missing quantity is "?", which keeps it apart from a real 0.
    /// </summary>
    private static string Quantity(decimal? quantity) => quantity is { } value ? value.ToString("#,0.##", CultureInfo.InvariantCulture) : "?";

    private static string Unit(string? unit) => unit is null ? string.Empty : BillKinds.ShownUnit(unit);

    /// <summary>
    /// The time is converted before it is formatted, so the UTC label holds for any offset: 01:30
    /// at +02:00 on 5 May shows as 23:30 on 4 May.
    /// </summary>
    private static string Saved(DateTimeOffset time) => time.UtcDateTime.ToString("d MMM yyyy HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
