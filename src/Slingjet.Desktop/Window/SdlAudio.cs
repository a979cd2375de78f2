using System.Reflection;
using System.Runtime.InteropServices;

namespace Slingjet.Desktop.Window;

/// <summary>
/// The few calls of SDL's audio the game makes. SDL is the library MonoGame already opened for the window, so
/// sound costs no audio library of its own: the game mixes its voices itself (<see cref="AudioMixer"/>) and SDL
/// hands the result to whatever the system plays through (PulseAudio, ALSA, PipeWire...).
/// </summary>
internal static unsafe class SdlAudio
{
    private const string Library = "SDL2";

    public const uint InitAudio = 0x10;
    /// <summary>32-bit float samples in the machine's byte order (little-endian here).</summary>
    public const ushort FormatF32 = 0x8120;

    [StructLayout(LayoutKind.Sequential)]
    public struct Spec
    {
        public int Freq;
        public ushort Format;
        public byte Channels;
        public byte Silence;
        public ushort Samples;
        public ushort Padding;
        public uint Size;
        public delegate* unmanaged[Cdecl]<nint, byte*, int, void> Callback;
        public nint UserData;
    }

    static SdlAudio() => NativeLibrary.SetDllImportResolver(typeof(SdlAudio).Assembly, Resolve);

    // MonoGame ships SDL beside the game under its platform's own file name.
    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return 0;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, file), out var handle)) return handle;
        return NativeLibrary.TryLoad(file, assembly, path, out handle) ? handle : 0;
    }

    [DllImport(Library, EntryPoint = "SDL_InitSubSystem")] public static extern int InitSubSystem(uint flags);
    [DllImport(Library, EntryPoint = "SDL_QuitSubSystem")] public static extern void QuitSubSystem(uint flags);
    [DllImport(Library, EntryPoint = "SDL_GetError")] private static extern byte* GetErrorUtf8();
    [DllImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver")] private static extern byte* GetCurrentVideoDriverUtf8();

    /// <summary>The video driver SDL opened the window with ("x11", "wayland", "offscreen"...), or null before it did.</summary>
    public static string? CurrentVideoDriver()
    {
        byte* name = GetCurrentVideoDriverUtf8();
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
    }
    [DllImport(Library, EntryPoint = "SDL_OpenAudioDevice")] public static extern uint OpenAudioDevice(byte* device, int isCapture, Spec* desired, Spec* obtained, int allowedChanges);
    [DllImport(Library, EntryPoint = "SDL_PauseAudioDevice")] public static extern void PauseAudioDevice(uint device, int pause);
    [DllImport(Library, EntryPoint = "SDL_CloseAudioDevice")] public static extern void CloseAudioDevice(uint device);
    [DllImport(Library, EntryPoint = "SDL_GetAudioDeviceStatus")] public static extern int GetAudioDeviceStatus(uint device);

    /// <summary>The device status of one that is closed or was lost (unplugged, its sound server gone).</summary>
    public const int AudioStopped = 0;

    public static string Error()
    {
        string? text = Marshal.PtrToStringUTF8((nint)GetErrorUtf8());
        return string.IsNullOrWhiteSpace(text) ? "SDL gave no reason" : text;
    }
}
