using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using Microsoft.Extensions.Options;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService.Security;

/// <summary>
/// The keys of the cookies and CSRF tokens: kept in the inbox database, so every instance on one
/// PostgreSQL reads the same ring, and each key's secret sealed under <see cref="MasterKey"/>.
/// </summary>
public static class KeyRing
{
    public const string ApplicationName = "Norvale.MakerService";

    internal const string Purpose = "cookie-keys";

    public static void AddKeyRing(this IServiceCollection services, InboxDatabase database, MasterKey key)
    {
        services.AddDataProtection().SetApplicationName(ApplicationName);
        services.AddSingleton(key);
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(new ConfigureOptions<KeyManagementOptions>(options =>
        {
            options.XmlRepository = new DatabaseXmlRepository(database);
            options.XmlEncryptor = new MasterKeyXmlEncryptor(key);
        }));
    }

    // Any number of the service's own; PostgreSQL's advisory locks are named by numbers.
    private const long FirstKeyLock = 0x4E6F7276616C65;

    /// <summary>
    /// Reads the ring before requests come, making its first key when there is none. On PostgreSQL
    /// it does so under a lock: instances started together would each make a first key of their
    /// own and refuse each other's cookies until they next read the ring; so one makes it and the
    /// others read it.
    /// </summary>
    public static void Load(IServiceProvider services, InboxDatabase database)
    {
        var protector = services.GetRequiredService<IDataProtectionProvider>().CreateProtector(ApplicationName);
        using var connection = database.Open();
        if (connection is not Npgsql.NpgsqlConnection)
        {
            protector.Protect(Array.Empty<byte>());
            return;
        }

        AdvisoryLock(connection, "pg_advisory_lock");
        try
        {
            protector.Protect(Array.Empty<byte>());
        }
        finally
        {
            AdvisoryLock(connection, "pg_advisory_unlock");
        }
    }

    private static void AdvisoryLock(System.Data.Common.DbConnection connection, string function)
    {
        using var command = connection.CreateCommand();
        // The function's name is one of the two above, never input.
        command.CommandText = $"SELECT {function}({FirstKeyLock})";
        command.ExecuteScalar();
    }
}

internal sealed class DatabaseXmlRepository : IXmlRepository
{
    private readonly InboxDatabase database;

    public DatabaseXmlRepository(InboxDatabase database)
    {
        this.database = database;
        Sql.Execute(database, "CREATE TABLE IF NOT EXISTS cookie_keys (name TEXT PRIMARY KEY, xml TEXT NOT NULL)");
    }

    public IReadOnlyCollection<XElement> GetAllElements() =>
        Sql.Query(database, "SELECT xml FROM cookie_keys ORDER BY name", r => XElement.Parse(r.GetString(0)));

    public void StoreElement(XElement element, string friendlyName) =>
        Sql.Execute(database, "INSERT INTO cookie_keys (name, xml) VALUES (@name, @xml)",
            ("name", string.IsNullOrEmpty(friendlyName) ? Guid.NewGuid().ToString() : friendlyName), ("xml", element.ToString(SaveOptions.DisableFormatting)));
}

internal sealed class MasterKeyXmlEncryptor : IXmlEncryptor
{
    public const string Element = "sealedKey";

    private readonly MasterKey key;

    public MasterKeyXmlEncryptor(MasterKey key)
    {
        this.key = key;
    }

    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        var plaintext = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        var sealedValue = key.Seal(KeyRing.Purpose, plaintext, KeyRing.ApplicationName);
        var element = new XElement(Element, new XComment(" AES-256-GCM under " + MasterKey.Setting + " "), Convert.ToBase64String(sealedValue));
        return new EncryptedXmlInfo(element, typeof(MasterKeyXmlDecryptor));
    }
}

internal sealed class MasterKeyXmlDecryptor : IXmlDecryptor
{
    private readonly MasterKey key;

    // The key manager makes decryptors by type, handing over the service provider.
    public MasterKeyXmlDecryptor(IServiceProvider services)
    {
        key = services.GetRequiredService<MasterKey>();
    }

    public XElement Decrypt(XElement encryptedElement)
    {
        var plaintext = key.Open(KeyRing.Purpose, Convert.FromBase64String(encryptedElement.Value), KeyRing.ApplicationName);
        return XElement.Parse(Encoding.UTF8.GetString(plaintext));
    }
}
