namespace Norvale.Engine;

/// <summary>
/// Packaged resources: objects registered under slash-separated paths ("Settings/Entities/Bed"),
/// created on first load when registered as a factory.
/// </summary>
public sealed class AssetCatalog
{
    private readonly SortedDictionary<string, Lazy<object>> entries = new(StringComparer.Ordinal);

    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        entries[Normalize(path)] = new Lazy<object>(asset);
    }

    public void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        entries[Normalize(path)] = new Lazy<object>(factory);
    }

    public bool Contains(string path) => entries.ContainsKey(Normalize(path));

    public T? Load<T>(string path) where T : class =>
        entries.TryGetValue(Normalize(path), out var entry) ? entry.Value as T : null;

    /// <summary>Every asset of type T under the folder and its subfolders, ordered by path.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? prefix : prefix + "/";
        var list = new List<T>();
        foreach (var (path, entry) in entries)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && entry.Value is T t)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    public IEnumerable<string> Paths => entries.Keys;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>Packaged resources of the current engine instance.</summary>
public static class Assets
{
    public static AssetCatalog Catalog => Runtime.Current.Service<AssetCatalog>();

    public static T? Load<T>(string path) where T : class => Catalog.Load<T>(path);

    public static T[] LoadAll<T>(string folder) where T : class => Catalog.LoadAll<T>(folder);

    /// <summary>Loads in the background; the request is done at the end of the current frame.</summary>
    public static AssetRequest LoadAsync<T>(string path) where T : class
    {
        var request = new AssetRequest();
        var runtime = Runtime.Current;
        runtime.StartRoutine(Finish(request, path));
        return request;

        static System.Collections.IEnumerator Finish(AssetRequest request, string path)
        {
            yield return new WaitForEndOfFrame();
            request.Asset = Catalog.Load<T>(path);
            request.Complete();
        }
    }
}
