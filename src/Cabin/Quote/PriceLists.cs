using Norvale.Engine;
using Norvale.Networking;

namespace Norvale.Quote;

/// <summary>
/// The maker's price list the program holds: fetched after every login and kept in the data
/// folder, so that offline the last one received still prices the cabin (and says from when).
/// One list for the process, as the logged-in customer is.
/// </summary>
public static class PriceLists
{
    public const string FileName = "price-list.json";

    private static PriceList? current;
    private static bool loaded;

    /// <summary>Raised when the held list changed (received, or the maker has none any more).</summary>
    public static event Action Changed = delegate { };

    /// <summary>The list held: the one received last, else the one kept in the data folder; none before any.</summary>
    public static PriceList? Current
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                current = LoadKept();
            }

            return current;
        }
    }

    /// <summary>The held list came from the service since the program started (not only from the kept file).</summary>
    public static bool Fresh { get; private set; }

    public static string KeptPath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>
    /// Asks the service for its current list; the answer replaces the held one when it is a usable
    /// list. <paramref name="done"/> is called once the answer (or its failure) was handled.
    /// </summary>
    public static void Refresh(Action? done = null) => NetworkHelper.FetchPriceList(
        json =>
        {
            Received(json);
            done?.Invoke();
        },
        failure =>
        {
            var kept = Current is { } list ? "the kept one of " + list.Updated.ToString("u", System.Globalization.CultureInfo.InvariantCulture) + " is used" : "no prices are shown";
            Debug.LogWarning($"PriceLists::The price list was not fetched ({ServiceFailureMessages.Of(failure)}); {kept}.");
            done?.Invoke();
        });

    internal static void ResetStatics()
    {
        current = null;
        loaded = false;
        Fresh = false;
        Changed = delegate { };
    }

    // The answer of GET /price-list: its text, or none when the maker has not saved a list.
    internal static void Received(string? json)
    {
        if (json is null)
        {
            Debug.Log("PriceLists::The maker has no price list; no prices are shown.");
            loaded = true;
            Fresh = true;
            var had = current is not null;
            current = null;
            Forget();
            if (had)
            {
                Changed();
            }

            return;
        }

        if (PriceList.Parse(json, out var problem) is not { } list)
        {
            Debug.LogWarning($"PriceLists::The service's price list is not used: {problem}.");
            return;
        }

        loaded = true;
        Fresh = true;
        current = list;
        Keep(json);
        Debug.Log($"PriceLists::Price list version {list.Version} of {list.Updated.ToString("u", System.Globalization.CultureInfo.InvariantCulture)} received.");
        Changed();
    }

    private static PriceList? LoadKept()
    {
        var path = KeptPath;
        if (string.IsNullOrEmpty(Application.PersistentDataPath) || !File.Exists(path))
        {
            return null;
        }

        try
        {
            var list = PriceList.Parse(File.ReadAllText(path), out var problem);
            if (list is null)
            {
                Debug.LogWarning($"PriceLists::The kept price list {path} is not used: {problem}.");
            }

            return list;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"PriceLists::The kept price list {path} cannot be read: {ex.Message}");
            return null;
        }
    }

    private static void Keep(string json)
    {
        if (Application.DataReadOnly || string.IsNullOrEmpty(Application.PersistentDataPath))
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllText(KeptPath, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"PriceLists::The price list could not be kept: {ex.Message}");
        }
    }

    private static void Forget()
    {
        if (Application.DataReadOnly || string.IsNullOrEmpty(Application.PersistentDataPath))
        {
            return;
        }

        try
        {
            File.Delete(KeptPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"PriceLists::The old price list could not be removed: {ex.Message}");
        }
    }
}
