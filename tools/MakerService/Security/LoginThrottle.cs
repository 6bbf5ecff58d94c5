using System.Net;

namespace Norvale.MakerService.Security;

/// <summary>
/// Failed logins per client address and per account. A few failures are free; after them every
/// failure locks the key for twice as long as the one before (<see cref="FirstLockout"/> up to
/// <see cref="LongestLockout"/>), and while a key is locked no attempt reaches the password check,
/// the right password included. Attempts under way count until they end, so parallel guesses get no
/// more than the free ones. A key is forgotten <see cref="ForgetAfter"/> after its last failure; a
/// good login clears its account (not its address: one known account must not reset a spray).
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

    // Past this many keys the forgotten ones are dropped, so guessed account names cannot fill the memory.
    private const int PruneAbove = 10_000;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly TimeProvider clock;

    public LoginThrottle(TimeProvider clock)
    {
        this.clock = clock;
    }

    public static string AddressKey(IPAddress? address) => "address:" + (address?.ToString() ?? "unknown");

    /// <summary>Reserves an attempt for both keys, or says how long until one may be made.</summary>
    public bool TryBegin(LoginKeys keys, out TimeSpan retryAfter)
    {
        lock (entries)
        {
            var now = clock.GetUtcNow();
            retryAfter = TimeSpan.Zero;
            var address = Get(keys.Address, now);
            var account = Get(keys.Account, now);
            foreach (var (entry, free) in new[] { (address, FreeAddressFailures), (account, FreeAccountFailures) })
            {
                if (entry.LockedUntil > now)
                {
                    retryAfter = Max(retryAfter, entry.LockedUntil - now);
                }
                else if (entry.InFlight >= Math.Max(1, free - entry.Failures))
                {
                    retryAfter = Max(retryAfter, BusyRetry);
                }
            }

            if (retryAfter > TimeSpan.Zero)
            {
                return false;
            }

            address.InFlight++;
            account.InFlight++;
            return true;
        }
    }

    public void End(LoginKeys keys)
    {
        lock (entries)
        {
            foreach (var key in new[] { keys.Address, keys.Account })
            {
                if (entries.TryGetValue(key, out var entry))
                {
                    entry.InFlight--;
                }
            }
        }
    }

    public void Failed(LoginKeys keys)
    {
        lock (entries)
        {
            var now = clock.GetUtcNow();
            Fail(Get(keys.Address, now), FreeAddressFailures, now);
            Fail(Get(keys.Account, now), FreeAccountFailures, now);
        }
    }

    public void Succeeded(LoginKeys keys)
    {
        lock (entries)
        {
            if (entries.TryGetValue(keys.Account, out var entry))
            {
                entry.Failures = 0;
                entry.LockedUntil = DateTimeOffset.MinValue;
            }
        }
    }

    private static void Fail(Entry entry, int free, DateTimeOffset now)
    {
        entry.Failures++;
        entry.LastFailure = now;
        if (entry.Failures >= free)
        {
            var doublings = Math.Min(entry.Failures - free, 20);
            var lockout = TimeSpan.FromTicks(Math.Min(LongestLockout.Ticks, FirstLockout.Ticks << doublings));
            entry.LockedUntil = now + lockout;
        }
    }

    private Entry Get(string key, DateTimeOffset now)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            if (entry.InFlight == 0 && now - entry.LastFailure > ForgetAfter)
            {
                entry.Failures = 0;
                entry.LockedUntil = DateTimeOffset.MinValue;
            }

            return entry;
        }

        if (entries.Count >= PruneAbove)
        {
            foreach (var (name, old) in entries)
            {
                if (old.InFlight == 0 && now - old.LastFailure > ForgetAfter)
                {
                    entries.Remove(name);
                }
            }
        }

        entry = new Entry { LastFailure = now };
        entries[key] = entry;
        return entry;
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private sealed class Entry
    {
        public int Failures;
        public int InFlight;
        public DateTimeOffset LockedUntil = DateTimeOffset.MinValue;
        public DateTimeOffset LastFailure;
    }
}

/// <summary>The two keys a login attempt counts against.</summary>
public readonly record struct LoginKeys(string Address, string Account);
