using System.Runtime.InteropServices;

namespace Norvale.Desktop;

/// <summary>
/// The SDL library MonoGame's desktop window runs on, for the few calls MonoGame does not make
/// for us. It is found among the names MonoGame ships it under; MonoGame has loaded it already,
/// so this is the same library and the same state.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "libSDL2.so"];

    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>The function <paramref name="name"/> as a delegate; null where SDL or the function cannot be found.</summary>
    public static T? Function<T>(string name)
        where T : Delegate =>
        Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out var function)
            ? Marshal.GetDelegateForFunctionPointer<T>(function)
            : null;

    private static IntPtr Load()
    {
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var library))
            {
                return library;
            }
        }

        return IntPtr.Zero;
    }
}
