/*
 * Gives database tests a real PostgreSQL server without any set-up on the machine beyond the
 * installed programs. The constructor finds initdb and pg_ctl, creates a cluster and starts it;
 * where they are missing it sets UnavailableReason and leaves the rest undone, so callers must
 * look at that before they ask for a database. CreateDatabase then hands out separate databases on
 * the one server, and Dispose stops the server before it deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>
/// A PostgreSQL server of its own for a test class: initdb in a temporary folder, started with
/// pg_ctl on a free loopback port, stopped and deleted at the end. As root it runs as the
/// "postgres" user, which PostgreSQL demands.
/// </summary>
public sealed class PostgreSqlServer : IDisposable
{
    private const string Superuser = "norvale";
    /// <summary>
    /// Static, so that the names stay different across every instance in the process.
    /// </summary>
    private static int databases;

    private readonly string? bin;
    private readonly string folder = string.Empty;
    private readonly int port;

    public PostgreSqlServer()
    {
        bin = FindBin();
        if (bin is null)
        {
            UnavailableReason = "PostgreSQL's initdb and pg_ctl are not installed (apt-get install postgresql)";
            return;
        }

        var asRoot = Environment.UserName == "root";
        folder = Directory.CreateTempSubdirectory("norvale-pg").FullName;
        if (asRoot)
        {
            // The folder was made by root and is open to its owner only, so the postgres user
            // could not write in it otherwise.
            Run("chown", ["postgres", folder], asPostgres: false);
        }

        port = FreePort();
        var data = Path.Combine(folder, "data");
        // With "trust" the server asks for no password, which is why the connection string has
        // none. Skipping the syncs here and below saves time on data that is deleted anyway.
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", Superuser, "-A", "trust", "--no-sync", "-E", "UTF8", "--locale=C"], asRoot);
        // The -w makes pg_ctl return only once the server is ready, for up to 30 seconds, so a
        // database can be created right after the constructor. The socket goes into the temporary
        // folder, which the server's user can write to.
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-w", "-t", "30", "-l", Path.Combine(folder, "server.log"),
            "-o", $"-p {port} -c listen_addresses=127.0.0.1 -k {folder} -c fsync=off", "start"], asRoot);
        Started = true;
    }

    /// <summary>Why no server could be started, or null.</summary>
    public string? UnavailableReason { get; }

    private bool Started { get; }

    /// <summary>A new, empty database; returns its connection string.</summary>
    public string CreateDatabase()
    {
        // The process id and the counter give names such as inbox_4711_1.
        var name = "inbox_" + Environment.ProcessId + "_" + Interlocked.Increment(ref databases);
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            // A name of our own making; CREATE DATABASE takes no parameters.
            create.CommandText = $"CREATE DATABASE {name}";
            create.ExecuteNonQuery();
        }

        return ConnectionString(name);
    }

    public void Dispose()
    {
        if (Started)
        {
            // Pooled connections outlive their using blocks, so they are closed before the server
            // goes away.
            NpgsqlConnection.ClearAllPools();
            // An immediate stop skips the orderly shutdown, which is enough because the data is
            // deleted next.
            Run(Path.Combine(bin!, "pg_ctl"), ["-D", Path.Combine(folder, "data"), "-w", "-m", "immediate", "stop"], Environment.UserName == "root");
        }

        if (folder.Length > 0)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = port, Username = Superuser, Database = database, Pooling = true }.ToString();

    private static string? FindBin()
    {
        const string Debian = "/usr/lib/postgresql";
        if (Directory.Exists(Debian))
        {
            // Sorted as numbers, so 16 comes before 9; a folder name that is no whole number
            // counts as 0 and comes last.
            var newest = Directory.GetDirectories(Debian)
                .Where(d => File.Exists(Path.Combine(d, "bin", "initdb")) && File.Exists(Path.Combine(d, "bin", "pg_ctl")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0)
                .FirstOrDefault();
            if (newest is not null)
            {
                return Path.Combine(newest, "bin");
            }
        }

        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
        return onPath;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, and the listener gives it back on return.
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void Run(string program, string[] arguments, bool asPostgres)
    {
        var start = new ProcessStartInfo(asPostgres ? "runuser" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        if (asPostgres)
        {
            // The "--" ends runuser's own options, so those that follow go to the program.
            foreach (var a in new[] { "-u", "postgres", "--", program })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; a full pipe would otherwise block it and
        // the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {error.Result}{output.Result}");
        }
    }
}
