/*
 * Asks SDL for the window's display, then for that display's current mode, and gives 0 on failure,
 * which FramePacer takes as unknown and replaces with 60.
 */
using System.Runtime.InteropServices;

namespace Slingjet.Desktop.Window;

/// <summary>The refresh rate of the display the window is on, from SDL; 0 when SDL does not know it.</summary>
internal static class DisplayRefresh
{
    private const string Sdl = "libSDL2-2.0.so.0";

    /// <summary>
    /// SDL writes straight into this struct, so field order and sizes must match its own; the
    /// unread fields keep RefreshRate at byte 12.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [DllImport(Sdl, EntryPoint = "SDL_GetWindowDisplayIndex")]
    private static extern int GetWindowDisplayIndex(IntPtr window);

    [DllImport(Sdl, EntryPoint = "SDL_GetCurrentDisplayMode")]
    private static extern int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    public static int Hertz(IntPtr sdlWindow)
    {
        try
        {
            // SDL reports failure as a negative index; -1 becomes 0, the first display.
            int index = sdlWindow == IntPtr.Zero ? 0 : Math.Max(0, GetWindowDisplayIndex(sdlWindow));
            return GetCurrentDisplayMode(index, out var mode) == 0 && mode.RefreshRate is > 0 and <= 1000 ? mode.RefreshRate : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
