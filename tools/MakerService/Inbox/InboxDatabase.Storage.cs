using System.Data;
using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Norvale.MakerService.Inbox;

/// <summary>A received file to keep in the database: its key (the path relative to the data folder) and where it was assembled.</summary>
public sealed record StoredFile(string Path, string Source);

/// <summary>
/// What the inbox database keeps besides the projects' rows: the identity the data folder is
/// checked against, and on PostgreSQL the received files themselves, so that every instance on
/// the same database can serve every project whatever its own folder holds.
/// </summary>
public sealed partial class InboxDatabase
{
    /// <summary>Whether received files are rows of this database (PostgreSQL) rather than files of the data folder (SQLite).</summary>
    public bool KeepsFiles => dataSource is not null;

    /// <summary>The identity this database was given, or null while it has none.</summary>
    public string? Identity()
    {
        using var connection = Open();
        using var select = Command(connection, null, "SELECT id FROM store_identity");
        return select.ExecuteScalar() as string;
    }

    /// <summary>Gives the database <paramref name="candidate"/> as its identity unless it has one; returns the one it keeps.</summary>
    public string ClaimIdentity(string candidate)
    {
        // One row at most: two instances starting together on a new database agree on the first.
        using var connection = Open();
        using (var insert = Command(connection, null, "INSERT INTO store_identity (one, id) VALUES (1, @id) ON CONFLICT DO NOTHING"))
        {
            Add(insert, "id", candidate);
            insert.ExecuteNonQuery();
        }

        using var select = Command(connection, null, "SELECT id FROM store_identity");
        return (string)select.ExecuteScalar()!;
    }

    /// <summary>
    /// Opens a received file kept as a row, or returns null when the database has no row for it
    /// (SQLite, or a project received before its files were kept in the database).
    /// </summary>
    public Stream? OpenFile(long projectId, string path)
    {
        if (!KeepsFiles)
        {
            return null;
        }

        var connection = Open();
        DbCommand? select = null;
        DbDataReader? reader = null;
        try
        {
            select = Command(connection, null, "SELECT data FROM files WHERE project_id = @id AND path = @path");
            Add(select, "id", projectId);
            Add(select, "path", path);
            // Sequential: a photo of tens of megabytes is read as it is sent, never held whole.
            reader = select.ExecuteReader(CommandBehavior.SequentialAccess);
            if (!reader.Read())
            {
                reader.Dispose();
                select.Dispose();
                connection.Dispose();
                return null;
            }

            return new OwningStream(reader.GetStream(0), reader, select, connection);
        }
        catch
        {
            reader?.Dispose();
            select?.Dispose();
            connection.Dispose();
            throw;
        }
    }

    private void CreateStorageSchema()
    {
        Execute("CREATE TABLE IF NOT EXISTS store_identity (one INTEGER PRIMARY KEY CHECK (one = 1), id TEXT NOT NULL)");
        if (KeepsFiles)
        {
            Execute("CREATE TABLE IF NOT EXISTS files (project_id BIGINT NOT NULL REFERENCES projects (id) ON DELETE CASCADE, path TEXT NOT NULL, data BYTEA NOT NULL, PRIMARY KEY (project_id, path))");
        }
    }

    private void InsertFiles(DbConnection connection, DbTransaction transaction, long id, IReadOnlyList<StoredFile> files)
    {
        if (files.Count > 0 && !KeepsFiles)
        {
            throw new InvalidOperationException("This database keeps no files; they stay in the data folder.");
        }

        foreach (var file in files)
        {
            using var source = new FileStream(file.Source, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            using var insert = Command(connection, transaction, "INSERT INTO files (project_id, path, data) VALUES (@project_id, @path, @data)");
            Add(insert, "project_id", id);
            Add(insert, "path", file.Path);
            // The file goes to the server as it is read.
            insert.Parameters.Add(new NpgsqlParameter("data", NpgsqlDbType.Bytea) { Value = source });
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>A stream that closes the reader, command and connection it was read through.</summary>
    private sealed class OwningStream(Stream inner, params IDisposable[] owners) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        public override int Read(Span<byte> buffer) => inner.Read(buffer);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => inner.ReadAsync(buffer, cancellationToken);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.ReadAsync(buffer, offset, count, cancellationToken);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                foreach (var owner in owners)
                {
                    owner.Dispose();
                }
            }

            base.Dispose(disposing);
        }
    }
}
