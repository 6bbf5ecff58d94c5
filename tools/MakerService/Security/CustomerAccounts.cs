using System.Security.Cryptography;
using System.Text;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService.Security;

/// <summary>
/// The customers' accounts that "/login.php" checks, in the inbox database. The program's login
/// hashes the clear password with the login and the salt, so the service must be able to read the
/// password back: it is kept sealed under <see cref="MasterKey"/>, bound to its login, never in the clear.
/// </summary>
public sealed class CustomerAccounts
{
    private const string Purpose = "customer-passwords";

    private readonly InboxDatabase database;
    private readonly MasterKey key;

    public CustomerAccounts(InboxDatabase database, MasterKey key)
    {
        this.database = database;
        this.key = key;
        Sql.Execute(database, "CREATE TABLE IF NOT EXISTS customer_accounts (login TEXT PRIMARY KEY, user_id TEXT NOT NULL, password BYTEA NOT NULL)");

        // Another key than the one the passwords were sealed with would refuse every customer; say so at start.
        var first = Sql.Query(database, "SELECT login, password FROM customer_accounts ORDER BY login LIMIT 1", r => (Login: r.GetString(0), Password: (byte[])r.GetValue(1))).FirstOrDefault();
        if (first.Login is not null)
        {
            try
            {
                key.Open(Purpose, first.Password, first.Login);
            }
            catch (CryptographicException)
            {
                throw new InvalidOperationException($"{MasterKey.Setting} is not the key the customers' passwords in {database.Description} were encrypted with; give the service that key.");
            }
        }
    }

    public int Count => Sql.Query(database, "SELECT COUNT(*) FROM customer_accounts", r => Convert.ToInt32(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture))[0];

    /// <summary>Adds the account or replaces its id and password.</summary>
    public void Put(string login, string userId, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(login);
        ArgumentException.ThrowIfNullOrEmpty(password);
        Sql.Execute(database,
            "INSERT INTO customer_accounts (login, user_id, password) VALUES (@login, @user_id, @password) "
            + "ON CONFLICT (login) DO UPDATE SET user_id = excluded.user_id, password = excluded.password",
            ("login", login), ("user_id", userId.Length > 0 ? userId : login), ("password", key.Seal(Purpose, Encoding.UTF8.GetBytes(password), login)));
    }

    /// <summary>The account's id when <paramref name="hash"/> is the program's hash of its login, password and <paramref name="salt"/>, else null.</summary>
    public string? Verify(string login, string hash, string salt)
    {
        var row = Sql.Query(database, "SELECT user_id, password FROM customer_accounts WHERE login = @login", r => (Id: r.GetString(0), Password: (byte[])r.GetValue(1)), ("login", login)).FirstOrDefault();
        if (row.Id is null)
        {
            return null;
        }

        var password = Encoding.UTF8.GetString(key.Open(Purpose, row.Password, login));
        // As the program hashes: ASCII, a letter outside it counts as "?".
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(login + password + salt)));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(hash.ToLowerInvariant())) ? row.Id : null;
    }
}
