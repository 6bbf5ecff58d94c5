using System.Data.Common;
using Norvale.MakerService.Prices;

namespace Norvale.MakerService.Inbox;

/// <summary>A saved version of the price list: its number, when it was saved, and the list as "/price-list" answers it.</summary>
public sealed record StoredPriceList(long Version, DateTimeOffset Updated, string Json);

/// <summary>
/// The maker's price lists, every saved version kept (a received estimate names the version it was
/// made with), and the received estimates' totals for the projects' list.
/// </summary>
public sealed partial class InboxDatabase
{
    /// <summary>The newest price list, or null before the first save.</summary>
    public StoredPriceList? CurrentPriceList()
    {
        using var connection = Open();
        using var select = Command(connection, null, "SELECT version, updated, body FROM price_lists ORDER BY version DESC LIMIT 1");
        return ReadPriceList(select);
    }

    /// <summary>The price list of <paramref name="version"/>, or null when none was saved as it.</summary>
    public StoredPriceList? PriceList(long version)
    {
        using var connection = Open();
        using var select = Command(connection, null, "SELECT version, updated, body FROM price_lists WHERE version = @version");
        Add(select, "version", version);
        return ReadPriceList(select);
    }

    /// <summary>Saves <paramref name="prices"/> as the next version, saved at <paramref name="updated"/>; returns what was stored.</summary>
    public StoredPriceList SavePriceList(PriceList prices, DateTimeOffset updated)
    {
        // Whole seconds, as the list states its time.
        updated = DateTimeOffset.FromUnixTimeSeconds(updated.ToUnixTimeSeconds());
        using var connection = Open();
        // One saver at a time takes the next number: SQLite's transaction holds the write lock from
        // its start; on PostgreSQL instances sharing the database wait for each other here (readers do not).
        using var transaction = connection.BeginTransaction();
        if (dataSource is not null)
        {
            using var exclusive = Command(connection, transaction, "LOCK TABLE price_lists IN SHARE ROW EXCLUSIVE MODE");
            exclusive.ExecuteNonQuery();
        }

        long version;
        using (var next = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) + 1 FROM price_lists"))
        {
            version = Convert.ToInt64(next.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        var json = (prices with { Version = version, Updated = updated }).ToJson();
        using (var insert = Command(connection, transaction, "INSERT INTO price_lists (version, updated, body) VALUES (@version, @updated, @body)"))
        {
            Add(insert, "version", version);
            Add(insert, "updated", updated.ToUnixTimeMilliseconds());
            Add(insert, "body", json);
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
        return new StoredPriceList(version, updated, json);
    }

    private void CreatePriceSchema()
    {
        Execute("CREATE TABLE IF NOT EXISTS price_lists (version BIGINT PRIMARY KEY, updated BIGINT NOT NULL, body TEXT NOT NULL)");
        Execute("CREATE TABLE IF NOT EXISTS estimates (project_id BIGINT PRIMARY KEY REFERENCES projects (id) ON DELETE CASCADE, currency TEXT NOT NULL, total DOUBLE PRECISION NOT NULL)");
    }

    private static void InsertEstimate(DbConnection connection, DbTransaction transaction, long id, EstimateTotal? estimate)
    {
        if (estimate is null)
        {
            return;
        }

        using var insert = Command(connection, transaction, "INSERT INTO estimates (project_id, currency, total) VALUES (@project_id, @currency, @total)");
        Add(insert, "project_id", id);
        Add(insert, "currency", estimate.Currency);
        Add(insert, "total", (double)estimate.Total);
        insert.ExecuteNonQuery();
    }

    private static StoredPriceList? ReadPriceList(DbCommand select)
    {
        using var reader = select.ExecuteReader();
        return reader.Read() ? new StoredPriceList(reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)), reader.GetString(2)) : null;
    }
}
