using System.Globalization;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService;

/// <summary>
/// Which database a data folder belongs to: an identity kept in both, the file "inbox-id" in the
/// folder and a row of the database. A service started against a database that is not the
/// folder's (inbox.db deleted, another connection string) refuses to start instead of taking the
/// folder's projects for leftovers; the import command reads them into the database and makes the
/// two agree.
/// </summary>
public static class StoreIdentity
{
    public const string FileName = "inbox-id";

    private const string ImportHint = "Start the service with the database this folder belongs to, or read the folder's projects into this database with the import command (\"Norvale.MakerService import\" with the same settings).";

    /// <summary>The identity the data folder records, or null.</summary>
    public static string? OfFolder(string root)
    {
        var path = Path.Combine(root, FileName);
        var text = File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
        return text.Length > 0 ? text : null;
    }

    /// <summary>
    /// Checks that <paramref name="root"/>, holding <paramref name="projectFolders"/> received
    /// projects, belongs to <paramref name="database"/>; a new folder or a new pair is given an
    /// identity. Throws <see cref="InvalidOperationException"/> with the reason otherwise.
    /// </summary>
    public static void Check(string root, InboxDatabase database, int projectFolders)
    {
        var folderId = OfFolder(root);
        var databaseId = database.Identity();
        if (folderId is not null && folderId == databaseId)
        {
            return;
        }

        if (folderId is not null)
        {
            var other = databaseId is null ? "is a new database that belongs to no data folder yet (was inbox.db deleted, or is this another database?)" : $"belongs to {databaseId}";
            throw new InvalidOperationException($"MakerService will not start: the data folder {root} belongs to the inbox database {folderId}, but {database.Description} {other}. {ImportHint}");
        }

        var count = projectFolders.ToString(CultureInfo.InvariantCulture);
        if (databaseId is not null)
        {
            if (projectFolders > 0)
            {
                throw new InvalidOperationException($"MakerService will not start: the data folder {root} records no inbox database but holds {count} received project(s), and {database.Description} is the inbox database {databaseId}. {ImportHint}");
            }

            // A new data folder for a database in use: another instance on the same PostgreSQL.
            Record(root, databaseId);
            return;
        }

        if (projectFolders > 0 && database.Folders().Count == 0)
        {
            throw new InvalidOperationException($"MakerService will not start: the data folder {root} holds {count} received project(s), and {database.Description} is a new database that lists none of them. {ImportHint}");
        }

        // A new pair, or both from before the identity was kept and still agreeing.
        Record(root, database.ClaimIdentity(NewIdentity()));
    }

    /// <summary>Makes the folder and the database agree: the database keeps the identity it has (other instances may share it), else takes the folder's.</summary>
    public static string Adopt(string root, InboxDatabase database)
    {
        var id = database.ClaimIdentity(OfFolder(root) ?? NewIdentity());
        Record(root, id);
        return id;
    }

    private static string NewIdentity() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);

    private static void Record(string root, string id)
    {
        var path = Path.Combine(root, FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, id + "\n");
        File.Move(temp, path, overwrite: true);
    }
}
