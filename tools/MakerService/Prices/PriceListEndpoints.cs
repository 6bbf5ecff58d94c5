using Microsoft.AspNetCore.Antiforgery;
using Microsoft.Net.Http.Headers;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService.Prices;

/// <summary>
/// The price list: the program fetches the current one at "/price-list" (public and read-only:
/// prices are what the maker shows every customer), the maker sets it on the inbox's "Prices" page.
/// </summary>
public static class PriceListEndpoints
{
    public const string Address = "/price-list";
    public const string NoPriceList = "No price list has been saved yet.";
    public const string SavedQuery = "saved";

    /// <summary>"/price-list": one row read, no login, no upload turn; the program asks again on every login.</summary>
    public static void MapPriceList(this WebApplication app, InboxDatabase database)
    {
        app.MapGet(Address, (HttpContext context) =>
        {
            var headers = context.Response.Headers;
            // A new version must reach the program at its next fetch; the tag makes an unchanged one cost nothing.
            headers.CacheControl = "no-cache";
            headers.XContentTypeOptions = "nosniff";
            var current = database.CurrentPriceList();
            if (current is null)
            {
                return Results.Text(NoPriceList, statusCode: StatusCodes.Status404NotFound);
            }

            var tag = new EntityTagHeaderValue("\"" + current.Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"");
            headers.ETag = tag.ToString();
            var known = context.Request.GetTypedHeaders().IfNoneMatch;
            if (known.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(tag, useStrongComparison: false)))
            {
                return Results.StatusCode(StatusCodes.Status304NotModified);
            }

            return Results.Text(current.Json, "application/json; charset=utf-8");
        });
    }

    /// <summary>The "Prices" page of the inbox: the current list in a form, and its save as the next version.</summary>
    public static void MapPrices(this RouteGroupBuilder pages, InboxDatabase database, ILogger log)
    {
        pages.MapGet("/prices", (HttpContext context, IAntiforgery antiforgery, long? saved) =>
        {
            var current = database.CurrentPriceList();
            var form = PriceListForm.From(current is null ? null : PriceList.Parse(current.Json));
            return InboxEndpoints.Page(context, InboxHtml.Prices(form, current, saved, InboxEndpoints.CsrfField, antiforgery.GetAndStoreTokens(context).RequestToken!));
        });
        pages.MapPost("/prices", async (HttpContext context, IAntiforgery antiforgery, TimeProvider clock) =>
        {
            if (!await antiforgery.IsRequestValidAsync(context))
            {
                return Results.Text("The form has expired or did not come from this page; open the Prices page again. Nothing was saved.", statusCode: StatusCodes.Status400BadRequest);
            }

            var posted = await context.Request.ReadFormAsync(context.RequestAborted);
            var form = PriceListForm.Read(field => posted[field].ToString());
            if (form.Prices is null)
            {
                var current = database.CurrentPriceList();
                return InboxEndpoints.Page(context, InboxHtml.Prices(form, current, null, InboxEndpoints.CsrfField, antiforgery.GetAndStoreTokens(context).RequestToken!), StatusCodes.Status400BadRequest);
            }

            var stored = database.SavePriceList(form.Prices, clock.GetUtcNow());
            log.LogInformation("The maker saved price list version {Version}.", stored.Version);
            return Results.Redirect(InboxRoutes.PricesSaved(stored.Version));
        });
    }
}
