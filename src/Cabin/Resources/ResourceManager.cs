using Ostwyn.Routines;

namespace Ostwyn.Resources;

/// <summary>Loads packaged resources in the background through the scheduler.</summary>
public static class ResourceManager
{
    /// <summary>
    /// Starts loading <paramref name="assetPath"/> and returns; once loaded, calls
    /// <paramref name="callback"/> with the asset, or with none when nothing of type T is there.
    /// </summary>
    public static void GetAssetWithCallback<T>(Action<T?> callback, string assetPath) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        var request = Norvale.Engine.Assets.LoadAsync<T>(assetPath);
        Routiner.AwaitAsyncOperation(done => callback(done.Asset as T), request);
    }
}
