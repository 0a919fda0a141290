using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pitlane.Engine.Logging;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// Hears the mouse's button presses and releases as SDL queues them, which MonoGame has no event for: its mouse
/// state is read once a frame and misses a click that ends before the next one. SDL calls the watch on the main
/// thread while MonoGame pumps its events, before the frame reads <see cref="Buttons"/>. Buttons are numbered as the
/// engine numbers them: 0 left, 1 right, 2 middle.
/// </summary>
internal sealed class SdlMouseButtons : IDisposable
{
    private const string Library = "SDL2";
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const int ButtonOffset = 16; // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    // Held for the life of the process: SDL keeps the pointer made from it.
    private static readonly EventFilter filter = OnEvent;
    private static readonly IntPtr filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
    private static SdlMouseButtons? listening;
    private bool watching;

    static SdlMouseButtons() =>
        // SdlVideo points the assembly's "SDL2" imports at the copy MonoGame loaded.
        RuntimeHelpers.RunClassConstructor(typeof(SdlVideo).TypeHandle);

    /// <summary>Starts listening; without SDL's event watch the buttons still follow the polled state, less the short clicks.</summary>
    public SdlMouseButtons()
    {
        listening = this;
        try
        {
            AddEventWatch(filterPointer, IntPtr.Zero);
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"input: SDL's event watch is not available ({e.Message}); a click shorter than a frame may be lost.");
        }
    }

    public PressLatch Buttons { get; } = new(3);

    public void Dispose()
    {
        if (watching) DelEventWatch(filterPointer, IntPtr.Zero);
        watching = false;
        if (listening == this) listening = null;
    }

    [DllImport(Library, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    private static extern void AddEventWatch(IntPtr filter, IntPtr userData);

    [DllImport(Library, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    private static extern void DelEventWatch(IntPtr filter, IntPtr userData);

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        int type = Marshal.ReadInt32(sdlEvent);
        if ((type == MouseButtonDown || type == MouseButtonUp) && listening is { } self)
        {
            int button = Marshal.ReadByte(sdlEvent, ButtonOffset) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button >= 0)
            {
                if (type == MouseButtonDown) self.Buttons.Press(button);
                else self.Buttons.Release(button);
            }
        }

        return 1;
    }
}
