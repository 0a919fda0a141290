using System.Runtime.InteropServices;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// On a Linux machine without a sound card, OpenAL's probe of ALSA makes libasound print eight lines of errors to
/// stderr before MonoGame reports that there is no audio hardware. The game says so itself in one line, so ALSA's
/// messages are muted for the probe (and given back when a device was found).
/// </summary>
internal static class AlsaMessages
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHandler(IntPtr handler);

    // Kept alive for as long as libasound may call it.
    private static readonly ErrorHandler quiet = static (_, _, _, _, _) => { };
    private static SetHandler? setHandler;

    public static void Mute()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (setHandler is null)
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr export)) return;
            setHandler = Marshal.GetDelegateForFunctionPointer<SetHandler>(export);
        }

        // ALSA calls the handler as a C variadic function; on the platforms the game ships for the extra
        // arguments are simply not read by a handler that ignores them.
        setHandler(Marshal.GetFunctionPointerForDelegate(quiet));
    }

    /// <summary>Back to ALSA's own handler, which prints.</summary>
    public static void Restore() => setHandler?.Invoke(IntPtr.Zero);
}
