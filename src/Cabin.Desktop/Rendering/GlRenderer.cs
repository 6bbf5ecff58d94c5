using System.Runtime.InteropServices;

namespace Norvale.Desktop.Rendering;

/// <summary>What draws the window: the OpenGL renderer's name, asked of the current context through SDL.</summary>
internal static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>Names of renderers that rasterise on the processor (Mesa's llvmpipe and softpipe, SwiftShader).</summary>
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "SwiftShader"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The renderer's name (GL_RENDERER); empty where it cannot be asked.</summary>
    public static string Name()
    {
        var lookup = SdlLibrary.Function<GetProcAddress>("SDL_GL_GetProcAddress");
        var address = lookup?.Invoke("glGetString") ?? IntPtr.Zero;
        if (address == IntPtr.Zero)
        {
            return string.Empty;
        }

        var name = Marshal.GetDelegateForFunctionPointer<GetString>(address)(GlRendererName);
        return name == IntPtr.Zero ? string.Empty : Marshal.PtrToStringUTF8(name) ?? string.Empty;
    }

    public static bool IsSoftware(string name) => SoftwareNames.Any(n => name.Contains(n, StringComparison.OrdinalIgnoreCase));
}
