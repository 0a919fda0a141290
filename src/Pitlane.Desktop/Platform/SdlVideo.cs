using System.Reflection;
using System.Runtime.InteropServices;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// Asks MonoGame's bundled SDL which video driver it opened. Without a display SDL quietly falls back to its
/// offscreen driver, which draws into a surface of the wrong size, so CI checks for x11.
/// </summary>
internal static class SdlVideo
{
    private const string Library = "SDL2";
    private static readonly string[] candidates = { "libSDL2-2.0.so.0", "libSDL2-2.0.so", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" };

    static SdlVideo() => NativeLibrary.SetDllImportResolver(typeof(SdlVideo).Assembly, Resolve);

    [DllImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr GetCurrentVideoDriverNative();

    [DllImport(Library, EntryPoint = "SDL_GetWindowDisplayIndex", CallingConvention = CallingConvention.Cdecl)]
    private static extern int GetWindowDisplayIndexNative(IntPtr window);

    [DllImport(Library, EntryPoint = "SDL_GetCurrentDisplayMode", CallingConvention = CallingConvention.Cdecl)]
    private static extern int GetCurrentDisplayModeNative(int displayIndex, out DisplayMode mode);

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    /// <summary>Refresh rate in Hz of the current mode of the screen showing <paramref name="window"/>; 0 when SDL does not know.</summary>
    public static int RefreshRate(IntPtr window)
    {
        try
        {
            int display = window == IntPtr.Zero ? 0 : Math.Max(0, GetWindowDisplayIndexNative(window));
            return GetCurrentDisplayModeNative(display, out DisplayMode mode) == 0 ? Math.Max(0, mode.RefreshRate) : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>The driver's name ("x11", "wayland", "offscreen", ...), or "unknown" when SDL cannot be asked.</summary>
    public static string CurrentDriver()
    {
        try
        {
            IntPtr name = GetCurrentVideoDriverNative();
            return name == IntPtr.Zero ? "none" : Marshal.PtrToStringUTF8(name) ?? "none";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        // MonoGame has already loaded its copy; loading the same file again hands back that handle.
        string dir = AppContext.BaseDirectory;
        foreach (string file in candidates)
        {
            foreach (string probe in new[] { Path.Combine(dir, file), Path.Combine(dir, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", file), file })
            {
                if (NativeLibrary.TryLoad(probe, out IntPtr handle)) return handle;
            }
        }

        return IntPtr.Zero;
    }
}
