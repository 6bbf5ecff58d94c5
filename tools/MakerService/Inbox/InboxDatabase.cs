/*
 * Stores received projects with their comments, photo paths and estimate totals, and reads them
 * back as pages, single projects or folder names, on SQLite or PostgreSQL. Sqlite and PostgreSql
 * choose the provider by handing the constructor a connection factory; the constructor creates the
 * tables, so an instance can be queried once it is returned. Insert, List, Find and Folders each
 * open and dispose a connection of their own, sharing only the factory and the data source. Insert
 * writes a project and its dependent rows in one transaction, while List and Find select the same
 * columns and turn them into objects through Read, which goes by position.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Norvale.MakerService.Prices;
using Npgsql;

namespace Norvale.MakerService.Inbox;

/// <summary>
/// The received projects' table, in SQLite (a file in the data folder, no set-up) or in PostgreSQL
/// (when a connection string is configured). Every statement is parameterised; the two differ only
/// in how the id column is declared.
/// </summary>
public sealed partial class InboxDatabase : IDisposable
{
    /// <summary>
    /// Rows per page; List uses it for the page count, LIMIT and OFFSET, which must agree or rows
    /// would be skipped or repeated.
    /// </summary>
    public const int PageSize = 50;
    public const string SqliteFile = "inbox.db";

    /// <summary>
    /// The order is a contract with Read, which takes values by index: id is 0 and estimates.total
    /// is 19. A new column goes at the end, or the indexes in Read move with it. The plain id is
    /// unambiguous in the join because estimates calls its key project_id.
    /// </summary>
    private const string Columns = "id, received_at, folder, project_name, email, phone, app_user_id, width_cm, length_cm, wall_height_cm, roof, roof_height_cm, terrace, comment_count, photo_count, json_path, screenshot_path, csv_path, estimates.currency, estimates.total";

    // A project sent without an estimate has no row there.
    private const string ProjectRows = "projects LEFT JOIN estimates ON estimates.project_id = projects.id";

    /// <summary>
    /// Gives a new, unopened connection at each call; Open opens it and its caller disposes it.
    /// </summary>
    private readonly Func<DbConnection> connect;
    /// <summary>
    /// Null means SQLite. KeepsFiles and the table lock in SavePriceList are decided by this field,
    /// so it has to be set before the schema is created.
    /// </summary>
    private readonly NpgsqlDataSource? dataSource;

    /// <summary>
    /// The fields come first because the schema methods already open connections and ask
    /// KeepsFiles. CreateSchema goes before the other two, since the files and estimates tables
    /// refer to projects.
    /// </summary>
    private InboxDatabase(Func<DbConnection> connect, string idColumn, NpgsqlDataSource? dataSource, string description)
    {
        this.connect = connect;
        this.dataSource = dataSource;
        Description = description;
        CreateSchema(idColumn);
        CreateStorageSchema();
        CreatePriceSchema();
    }

    /// <summary>Which database it is, for the log (never the connection string: it may hold a password).</summary>
    public string Description { get; }

    /// <summary>
    /// Opens or creates the file at the path. Foreign keys are switched on in the connection string
    /// because SQLite applies them per connection, and the ON DELETE CASCADE clauses depend on
    /// them. A statement that meets a lock keeps trying for up to 30 seconds before it fails.
    /// </summary>
    public static InboxDatabase Sqlite(string path)
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, ForeignKeys = true, DefaultTimeout = 30 }.ToString();
        var database = new InboxDatabase(() => new SqliteConnection(connectionString), "INTEGER PRIMARY KEY AUTOINCREMENT", null, "SQLite " + path);
        // Readers of the inbox pages do not wait for an upload's transaction.
        database.Execute("PRAGMA journal_mode=WAL");
        return database;
    }

    /// <summary>
    /// The data source pools the connections and belongs to the returned instance, whose Dispose
    /// closes it. Only the database and host names are taken from the connection string for the
    /// description.
    /// </summary>
    public static InboxDatabase PostgreSql(string connectionString)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return new InboxDatabase(source.CreateConnection, "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", source, $"PostgreSQL database {builder.Database} on {builder.Host}");
    }

    /// <summary>Inserts the project with its comments and photos (and, when <paramref name="files"/> are given, their contents) in one transaction; returns its id.</summary>
    public long Insert(ReceivedProject project, IReadOnlyList<string> comments, IReadOnlyList<string> photoPaths, IReadOnlyList<StoredFile>? files = null)
    {
        using var connection = Open();
        // Disposing the transaction without a commit rolls it back, so a failure in any insert
        // below leaves no part of the project. A folder that is already stored fails on its UNIQUE
        // constraint in this way.
        using var transaction = connection.BeginTransaction();
        long id;
        // The project row goes first because the other rows need its id, which RETURNING hands
        // back from the same statement as a scalar.
        using (var insert = Command(connection, transaction,
            "INSERT INTO projects (received_at, folder, project_name, email, phone, app_user_id, width_cm, length_cm, wall_height_cm, roof, roof_height_cm, terrace, comment_count, photo_count, json_path, screenshot_path, csv_path) "
            + "VALUES (@received_at, @folder, @project_name, @email, @phone, @app_user_id, @width_cm, @length_cm, @wall_height_cm, @roof, @roof_height_cm, @terrace, @comment_count, @photo_count, @json_path, @screenshot_path, @csv_path) RETURNING id"))
        {
            Add(insert, "received_at", project.ReceivedAt.ToUnixTimeMilliseconds());
            Add(insert, "folder", project.Folder);
            Add(insert, "project_name", project.ProjectName);
            Add(insert, "email", project.Email);
            Add(insert, "phone", project.Phone);
            Add(insert, "app_user_id", project.AppUserId);
            Add(insert, "width_cm", project.WidthCm);
            Add(insert, "length_cm", project.LengthCm);
            Add(insert, "wall_height_cm", project.WallHeightCm);
            Add(insert, "roof", project.Roof);
            Add(insert, "roof_height_cm", project.RoofHeightCm);
            Add(insert, "terrace", project.Terrace);
            // Both counts come from the lists being stored, not from the project object, so they
            // match the rows InsertList writes below.
            Add(insert, "comment_count", comments.Count);
            Add(insert, "photo_count", photoPaths.Count);
            Add(insert, "json_path", project.JsonPath);
            Add(insert, "screenshot_path", project.ScreenshotPath);
            Add(insert, "csv_path", project.CsvPath);
            id = Convert.ToInt64(insert.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        InsertList(connection, transaction, "INSERT INTO comments (project_id, position, text) VALUES (@project_id, @position, @value)", id, comments);
        InsertList(connection, transaction, "INSERT INTO photos (project_id, position, path) VALUES (@project_id, @position, @value)", id, photoPaths);
        // No files becomes an empty list, which InsertFiles accepts on either database; a list
        // with entries makes it throw on SQLite, and the project is rolled back.
        InsertFiles(connection, transaction, id, files ?? []);
        InsertEstimate(connection, transaction, id, project.Estimate);
        transaction.Commit();
        return id;
    }

    /// <summary>A page (1 = newest) of the projects whose e-mail or name contains <paramref name="search"/>, any case.</summary>
    public InboxPage List(string? search, int pageNumber)
    {
        // The typed text is matched literally: "A_b " becomes "%a\_b%", where the underscore no
        // longer stands for any character. A null or blank search becomes "%%", which matches
        // every project, as both searched columns are NOT NULL.
        var pattern = "%" + EscapeLike((search ?? string.Empty).Trim().ToLowerInvariant()) + "%";
        // The doubled backslash is C# escaping; the SQL names a single one as the escape
        // character, the same that EscapeLike puts in.
        const string Filter = " WHERE lower(email) LIKE @pattern ESCAPE '\\' OR lower(project_name) LIKE @pattern ESCAPE '\\'";
        using var connection = Open();
        int total;
        using (var count = Command(connection, null, "SELECT COUNT(*) FROM projects" + Filter))
        {
            Add(count, "pattern", pattern);
            total = Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        // Rounds up: 101 projects give (101 + 49) / 50 = 3 pages and 100 give 2. With no match the
        // division gives 0, and Max keeps one empty page so that the clamp below has a valid
        // range.
        var pages = Math.Max(1, (total + PageSize - 1) / PageSize);
        // A number out of range shows the nearest page instead of failing, and keeps the offset
        // from going negative. The returned InboxPage carries this corrected number.
        pageNumber = Math.Clamp(pageNumber, 1, pages);
        // The id breaks ties between projects received in the same millisecond, so that their
        // order stays the same from page to page.
        using var select = Command(connection, null, $"SELECT {Columns} FROM {ProjectRows}{Filter} ORDER BY received_at DESC, id DESC LIMIT @limit OFFSET @offset");
        Add(select, "pattern", pattern);
        Add(select, "limit", PageSize);
        Add(select, "offset", (pageNumber - 1) * PageSize);
        var projects = new List<ReceivedProject>(PageSize);
        using (var reader = select.ExecuteReader())
        {
            while (reader.Read())
            {
                projects.Add(Read(reader));
            }
        }

        return new InboxPage(projects, total, pageNumber, PageSize);
    }

    /// <summary>
    /// Returns null when no project has the id; otherwise the project with its comments and photo
    /// paths in their stored order.
    /// </summary>
    public ReceivedProjectDetail? Find(long id)
    {
        using var connection = Open();
        ReceivedProject project;
        // The block closes the reader before the lists are read on the same connection, as Npgsql
        // allows only one open reader per connection.
        using (var select = Command(connection, null, $"SELECT {Columns} FROM {ProjectRows} WHERE id = @id"))
        {
            Add(select, "id", id);
            using var reader = select.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }

            project = Read(reader);
        }

        return new ReceivedProjectDetail(project, ReadList(connection, "SELECT text FROM comments WHERE project_id = @id ORDER BY position", id), ReadList(connection, "SELECT path FROM photos WHERE project_id = @id ORDER BY position", id));
    }

    /// <summary>Every stored project's folder name, oldest first.</summary>
    public IReadOnlyList<string> Folders()
    {
        using var connection = Open();
        using var select = Command(connection, null, "SELECT folder FROM projects ORDER BY received_at, id");
        var folders = new List<string>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            folders.Add(reader.GetString(0));
        }

        return folders;
    }

    /// <summary>
    /// Closes the PostgreSQL pool, if there is one. Clearing SQLite's pools lets go of idle
    /// connections that would keep the database file open; it affects the whole process, not just
    /// this instance.
    /// </summary>
    public void Dispose()
    {
        dataSource?.Dispose();
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Runs at every start, and IF NOT EXISTS leaves a present table as it is: a column added here
    /// does not reach a database that already has the table. The nullable columns are the four
    /// measurements and screenshot_path, which Add and Read treat accordingly.
    /// </summary>
    private void CreateSchema(string idColumn)
    {
        Execute($"CREATE TABLE IF NOT EXISTS projects (id {idColumn}, received_at BIGINT NOT NULL, folder TEXT NOT NULL UNIQUE, "
            + "project_name TEXT NOT NULL, email TEXT NOT NULL, phone TEXT NOT NULL, app_user_id TEXT NOT NULL, "
            + "width_cm DOUBLE PRECISION, length_cm DOUBLE PRECISION, wall_height_cm DOUBLE PRECISION, roof TEXT NOT NULL, roof_height_cm DOUBLE PRECISION, terrace TEXT NOT NULL, "
            + "comment_count INTEGER NOT NULL, photo_count INTEGER NOT NULL, json_path TEXT NOT NULL, screenshot_path TEXT, csv_path TEXT NOT NULL)");
        Execute("CREATE INDEX IF NOT EXISTS projects_newest ON projects (received_at DESC, id DESC)");
        Execute("CREATE TABLE IF NOT EXISTS comments (project_id BIGINT NOT NULL REFERENCES projects (id) ON DELETE CASCADE, position INTEGER NOT NULL, text TEXT NOT NULL, PRIMARY KEY (project_id, position))");
        Execute("CREATE TABLE IF NOT EXISTS photos (project_id BIGINT NOT NULL REFERENCES projects (id) ON DELETE CASCADE, position INTEGER NOT NULL, path TEXT NOT NULL, PRIMARY KEY (project_id, position))");
    }

    /// <summary>
    /// For statements without parameters or results, each on its own connection and outside a
    /// transaction, as the change to WAL mode requires.
    /// </summary>
    private void Execute(string sql)
    {
        using var connection = Open();
        using var command = Command(connection, null, sql);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller owns the open connection and has to dispose it, which returns it to its pool.
    /// </summary>
    internal DbConnection Open()
    {
        var connection = connect();
        connection.Open();
        return connection;
    }

    /// <summary>
    /// The transaction has to be passed whenever one is active on the connection; null is for
    /// statements that stand alone.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Names are given without the @ they have in the SQL. A null value is sent as DBNull.
    /// </summary>
    private static void Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        // The type is chosen by name: a null screenshot_path is text and any other null a double.
        // A further nullable column of another type needs its own case here.
        if (value is null)
        {
            // PostgreSQL has to be told the type of a null; both columns that may be null say which.
            parameter.DbType = name == "screenshot_path" ? System.Data.DbType.String : System.Data.DbType.Double;
        }

        command.Parameters.Add(parameter);
    }

    private static void InsertList(DbConnection connection, DbTransaction transaction, string sql, long id, IReadOnlyList<string> values)
    {
        for (var i = 0; i < values.Count; i++)
        {
            using var insert = Command(connection, transaction, sql);
            Add(insert, "project_id", id);
            Add(insert, "position", i);
            Add(insert, "value", values[i]);
            insert.ExecuteNonQuery();
        }
    }

    private static List<string> ReadList(DbConnection connection, string sql, long id)
    {
        using var select = Command(connection, null, sql);
        Add(select, "id", id);
        var values = new List<string>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }

        return values;
    }

    /// <summary>
    /// Expects a row selected with Columns. The estimate's total is NOT NULL in its table, so a
    /// null at 19 can only come from the left join finding no row, and means the project has no
    /// estimate. The total is stored as a double and turned back into a decimal.
    /// </summary>
    private static ReceivedProject Read(DbDataReader reader)
    {
        double? Number(int i) => reader.IsDBNull(i) ? null : reader.GetDouble(i);
        return new ReceivedProject
        {
            Id = reader.GetInt64(0),
            ReceivedAt = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)),
            Folder = reader.GetString(2),
            ProjectName = reader.GetString(3),
            Email = reader.GetString(4),
            Phone = reader.GetString(5),
            AppUserId = reader.GetString(6),
            WidthCm = Number(7),
            LengthCm = Number(8),
            WallHeightCm = Number(9),
            Roof = reader.GetString(10),
            RoofHeightCm = Number(11),
            Terrace = reader.GetString(12),
            CommentCount = reader.GetInt32(13),
            PhotoCount = reader.GetInt32(14),
            JsonPath = reader.GetString(15),
            ScreenshotPath = reader.IsDBNull(16) ? null : reader.GetString(16),
            CsvPath = reader.GetString(17),
            Estimate = reader.IsDBNull(19) ? null : new EstimateTotal(reader.GetString(18), (decimal)reader.GetDouble(19)),
        };
    }

    /// <summary>
    /// The backslash is replaced first; done later, it would double the ones just put before % and
    /// _. The text 5%\ becomes 5\%\\.
    /// </summary>
    private static string EscapeLike(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);
}
