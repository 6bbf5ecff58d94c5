using System.Globalization;
using System.Net;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService.Security;

/// <summary>
/// Failed logins per client address and per account, in the inbox database, so instances on one
/// PostgreSQL lock a guesser out together. A few failures are free; after them every failure locks
/// the key for twice as long as the one before (<see cref="FirstLockout"/> up to
/// <see cref="LongestLockout"/>), and while a key is locked no attempt reaches the password check,
/// the right password included. Attempts under way on this instance count until they end, so
/// parallel guesses get no more than the free ones. A key is forgotten <see cref="ForgetAfter"/>
/// after its last failure; a good login clears its account (not its address: one known account
/// must not reset a spray over many).
/// </summary>
public sealed class LoginThrottle
{
    public const int FreeAccountFailures = 5;
    public const int FreeAddressFailures = 20;
    public static readonly TimeSpan FirstLockout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan LongestLockout = TimeSpan.FromHours(1);
    public static readonly TimeSpan ForgetAfter = TimeSpan.FromHours(24);

    // While attempts are under way, the one that finds no room waits this long before trying again.
    public static readonly TimeSpan BusyRetry = TimeSpan.FromSeconds(1);

    // Forgotten keys are deleted at most this often, so guessed account names cannot fill the table.
    private static readonly TimeSpan PruneEvery = TimeSpan.FromMinutes(10);

    private readonly Dictionary<string, int> inFlight = new(StringComparer.Ordinal);
    private readonly InboxDatabase database;
    private readonly TimeProvider clock;
    private DateTimeOffset pruned = DateTimeOffset.MinValue;

    public LoginThrottle(InboxDatabase database, TimeProvider clock)
    {
        this.database = database;
        this.clock = clock;
        Sql.Execute(database, "CREATE TABLE IF NOT EXISTS login_failures (name TEXT PRIMARY KEY, failures INTEGER NOT NULL, locked_until BIGINT NOT NULL, last_failure BIGINT NOT NULL)");
    }

    public static string AddressKey(IPAddress? address) => "address:" + (address?.ToString() ?? "unknown");

    /// <summary>Reserves an attempt for both keys, or says how long until one may be made.</summary>
    public bool TryBegin(LoginKeys keys, out TimeSpan retryAfter)
    {
        // Read under the lock: an attempt of this instance that has not yet counted its failure is still in flight.
        lock (inFlight)
        {
            var now = clock.GetUtcNow();
            var stored = Sql.Query(database, "SELECT name, failures, locked_until FROM login_failures WHERE (name = @address OR name = @account) AND last_failure >= @forget",
                r => (Key: r.GetString(0), Failures: Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture), LockedUntil: DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2))),
                ("address", keys.Address), ("account", keys.Account), ("forget", (now - ForgetAfter).ToUnixTimeMilliseconds()));
            retryAfter = TimeSpan.Zero;
            foreach (var (key, free) in new[] { (keys.Address, FreeAddressFailures), (keys.Account, FreeAccountFailures) })
            {
                var row = stored.Find(r => r.Key == key);
                if (row.LockedUntil > now)
                {
                    retryAfter = Max(retryAfter, row.LockedUntil - now);
                }
                else if (inFlight.GetValueOrDefault(key) >= Math.Max(1, free - row.Failures))
                {
                    retryAfter = Max(retryAfter, BusyRetry);
                }
            }

            if (retryAfter > TimeSpan.Zero)
            {
                return false;
            }

            inFlight[keys.Address] = inFlight.GetValueOrDefault(keys.Address) + 1;
            inFlight[keys.Account] = inFlight.GetValueOrDefault(keys.Account) + 1;
            return true;
        }
    }

    public void End(LoginKeys keys)
    {
        lock (inFlight)
        {
            foreach (var key in new[] { keys.Address, keys.Account })
            {
                if (inFlight.TryGetValue(key, out var count))
                {
                    if (count <= 1)
                    {
                        inFlight.Remove(key);
                    }
                    else
                    {
                        inFlight[key] = count - 1;
                    }
                }
            }
        }
    }

    public void Failed(LoginKeys keys)
    {
        var now = clock.GetUtcNow();
        Fail(keys.Address, FreeAddressFailures, now);
        Fail(keys.Account, FreeAccountFailures, now);
        if (now - pruned >= PruneEvery)
        {
            pruned = now;
            Sql.Execute(database, "DELETE FROM login_failures WHERE last_failure < @forget AND locked_until < @now",
                ("forget", (now - ForgetAfter).ToUnixTimeMilliseconds()), ("now", now.ToUnixTimeMilliseconds()));
        }
    }

    public void Succeeded(LoginKeys keys) => Sql.Execute(database, "DELETE FROM login_failures WHERE name = @key", ("key", keys.Account));

    private void Fail(string key, int free, DateTimeOffset now)
    {
        // One statement counts the failure, so instances failing the same key at once both count.
        var failures = Sql.Query(database,
            "INSERT INTO login_failures (name, failures, locked_until, last_failure) VALUES (@key, 1, 0, @now) "
            + "ON CONFLICT (name) DO UPDATE SET failures = CASE WHEN login_failures.last_failure < @forget THEN 1 ELSE login_failures.failures + 1 END, last_failure = @now "
            + "RETURNING failures",
            r => Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture),
            ("key", key), ("now", now.ToUnixTimeMilliseconds()), ("forget", (now - ForgetAfter).ToUnixTimeMilliseconds()))[0];
        if (failures >= free)
        {
            var doublings = Math.Min(failures - free, 20);
            var lockout = TimeSpan.FromTicks(Math.Min(LongestLockout.Ticks, FirstLockout.Ticks << doublings));
            Sql.Execute(database, "UPDATE login_failures SET locked_until = @until WHERE name = @key", ("key", key), ("until", (now + lockout).ToUnixTimeMilliseconds()));
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;
}

/// <summary>The two keys a login attempt counts against.</summary>
public readonly record struct LoginKeys(string Address, string Account);
