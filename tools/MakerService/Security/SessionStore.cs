using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService.Security;

/// <summary>
/// The inbox's sessions, one row each in the inbox database; the cookie holds only a random key. So a
/// logout ends the session on every instance that shares the database, a session ends after
/// <see cref="IdleLimit"/> without a request and in any case <see cref="Lifetime"/> after the login.
/// The table keeps a hash of the key, so its rows open nothing by themselves.
/// </summary>
public sealed class SessionStore : ITicketStore
{
    public static readonly TimeSpan IdleLimit = TimeSpan.FromHours(8);
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);

    // A session's last request is written at most this often: a page's images are requests too.
    private static readonly TimeSpan SeenStep = TimeSpan.FromMinutes(1);

    private readonly InboxDatabase database;
    private readonly TimeProvider clock;

    public SessionStore(InboxDatabase database, TimeProvider clock)
    {
        this.database = database;
        this.clock = clock;
        Sql.Execute(database, "CREATE TABLE IF NOT EXISTS inbox_sessions (id TEXT PRIMARY KEY, ticket BYTEA NOT NULL, created_at BIGINT NOT NULL, seen_at BIGINT NOT NULL)");
    }

    public Task<string> StoreAsync(AuthenticationTicket ticket)
    {
        var now = clock.GetUtcNow();
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        ticket.Properties.IssuedUtc = now;
        ticket.Properties.ExpiresUtc = now + Lifetime;
        var at = now.ToUnixTimeMilliseconds();
        Sql.Execute(database, "DELETE FROM inbox_sessions WHERE seen_at < @idle OR created_at < @born",
            ("idle", (now - IdleLimit).ToUnixTimeMilliseconds()), ("born", (now - Lifetime).ToUnixTimeMilliseconds()));
        Sql.Execute(database, "INSERT INTO inbox_sessions (id, ticket, created_at, seen_at) VALUES (@id, @ticket, @at, @at)",
            ("id", Id(key)), ("ticket", TicketSerializer.Default.Serialize(ticket)), ("at", at));
        return Task.FromResult(key);
    }

    public Task RenewAsync(string key, AuthenticationTicket ticket)
    {
        Sql.Execute(database, "UPDATE inbox_sessions SET ticket = @ticket WHERE id = @id", ("id", Id(key)), ("ticket", TicketSerializer.Default.Serialize(ticket)));
        return Task.CompletedTask;
    }

    public Task<AuthenticationTicket?> RetrieveAsync(string key)
    {
        var id = Id(key);
        var row = Sql.Query(database, "SELECT ticket, created_at, seen_at FROM inbox_sessions WHERE id = @id",
            r => (Ticket: (byte[])r.GetValue(0), Created: r.GetInt64(1), Seen: r.GetInt64(2)), ("id", id)).FirstOrDefault();
        if (row.Ticket is null)
        {
            return Task.FromResult<AuthenticationTicket?>(null);
        }

        var now = clock.GetUtcNow();
        var created = DateTimeOffset.FromUnixTimeMilliseconds(row.Created);
        var seen = DateTimeOffset.FromUnixTimeMilliseconds(row.Seen);
        if (now - seen >= IdleLimit || now - created >= Lifetime)
        {
            Sql.Execute(database, "DELETE FROM inbox_sessions WHERE id = @id", ("id", id));
            return Task.FromResult<AuthenticationTicket?>(null);
        }

        if (now - seen >= SeenStep)
        {
            Sql.Execute(database, "UPDATE inbox_sessions SET seen_at = @at WHERE id = @id", ("id", id), ("at", now.ToUnixTimeMilliseconds()));
        }

        return Task.FromResult(TicketSerializer.Default.Deserialize(row.Ticket));
    }

    public Task RemoveAsync(string key)
    {
        Sql.Execute(database, "DELETE FROM inbox_sessions WHERE id = @id", ("id", Id(key)));
        return Task.CompletedTask;
    }

    private static string Id(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
