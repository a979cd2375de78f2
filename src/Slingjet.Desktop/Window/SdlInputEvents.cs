using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Slingjet.Engine;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Every input edge as SDL reports it, through an event watch: mouse buttons and motion (SDL turns the first
/// finger on a touch screen into this same mouse), keys and game controllers. Polling once a frame would lose a
/// click whose press and release fall between two frames (a touchpad's tap-to-click); the engine's input queue
/// keeps both. Mouse positions are window pixels here and converted to the engine's bottom-left origin once, on
/// transfer.
/// </summary>
public sealed unsafe class SdlInputEvents : IDisposable
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private const uint KeyDownEvent = 0x300, KeyUpEvent = 0x301;
    private const uint MouseMotionEvent = 0x400, MouseButtonDownEvent = 0x401, MouseButtonUpEvent = 0x402;
    private const uint PadAxisEvent = 0x650, PadButtonDownEvent = 0x651, PadButtonUpEvent = 0x652;
    private const uint PadAddedEvent = 0x653, PadRemovedEvent = 0x654;
    private const byte LeftMouseButton = 1;
    private const ushort AltModifiers = 0x0100 | 0x0200;
    private const int LeftStickX = 0, LeftStickY = 1;

    private readonly object gate = new();
    private readonly List<InputEvent> buffer = new(256);
    private GCHandle self;
    private bool installed;
    private int padsConnected;
    private Vector2 stick;

    /// <summary>F11 or Alt+Enter was pressed since the last transfer (the window's own keys, kept from the game).</summary>
    public bool FullscreenToggleRequested { get; private set; }

    [DllImport(Sdl, EntryPoint = "SDL_AddEventWatch")]
    private static extern void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Sdl, EntryPoint = "SDL_DelEventWatch")]
    private static extern void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    /// <summary>Starts watching; false when SDL's event watch is not available (the caller then polls).</summary>
    public bool TryInstall(GameLog log)
    {
        try
        {
            self = GCHandle.Alloc(this);
            AddEventWatch(&Watch, GCHandle.ToIntPtr(self));
            installed = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            if (self.IsAllocated) self.Free();
            log.Warning($"SDL's event stream is not available ({ex.Message}); input is sampled once a frame, so very short clicks can be missed.");
            return false;
        }
    }

    /// <summary>Hands everything that arrived since the last call to the engine's queue.</summary>
    public void Transfer(InputState input, int screenHeight)
    {
        lock (gate)
        {
            for (int i = 0; i < buffer.Count; i++)
            {
                var e = buffer[i];
                if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove)
                    e = e with { Position = new Vector2(e.Position.X, screenHeight - e.Position.Y) };
                input.Enqueue(e);
            }
            buffer.Clear();
        }
    }

    /// <summary>Takes the keys pressed since the last call and drops everything else (the window's own controls of a replay).</summary>
    public void TakeKeyPresses(List<Key> pressed)
    {
        lock (gate)
        {
            for (int i = 0; i < buffer.Count; i++)
                if (buffer[i].Kind == InputEventKind.KeyDown) pressed.Add(buffer[i].Key);
            buffer.Clear();
        }
    }

    /// <summary>Drops what arrived (the window is not focused).</summary>
    public void Discard()
    {
        lock (gate) buffer.Clear();
    }

    public bool TakeFullscreenToggle()
    {
        bool requested = FullscreenToggleRequested;
        FullscreenToggleRequested = false;
        return requested;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlInputEvents events) events.Receive((byte*)sdlEvent);
        }
        catch (Exception)
        {
            // Nothing may unwind into SDL; a lost event is the worst outcome.
        }
        return 1;
    }

    private void Receive(byte* e)
    {
        uint type = *(uint*)e;
        lock (gate)
        {
            switch (type)
            {
                case MouseMotionEvent:
                    buffer.Add(InputEvent.PointerMove(new Vector2(*(int*)(e + 20), *(int*)(e + 24))));
                    break;
                case MouseButtonDownEvent or MouseButtonUpEvent:
                    if (e[16] != LeftMouseButton) break;
                    var at = new Vector2(*(int*)(e + 20), *(int*)(e + 24));
                    buffer.Add(type == MouseButtonDownEvent ? InputEvent.PointerDown(at) : InputEvent.PointerUp(at));
                    break;
                case KeyDownEvent or KeyUpEvent:
                    ReceiveKey(type == KeyDownEvent, repeat: e[13] != 0, sym: *(int*)(e + 20), mod: *(ushort*)(e + 24));
                    break;
                case PadButtonDownEvent or PadButtonUpEvent:
                    int button = e[12] + 1;
                    if (button > (int)PadButton.DPadRight) break;
                    buffer.Add(type == PadButtonDownEvent ? InputEvent.PadDown((PadButton)button) : InputEvent.PadUp((PadButton)button));
                    break;
                case PadAxisEvent:
                    int axis = e[12];
                    float value = Math.Clamp(*(short*)(e + 16) / 32767f, -1f, 1f);
                    if (axis == LeftStickX) stick.X = value;
                    else if (axis == LeftStickY) stick.Y = -value; // SDL's y grows downward
                    else break;
                    buffer.Add(InputEvent.PadStick(stick));
                    break;
                case PadAddedEvent:
                    if (padsConnected++ == 0) buffer.Add(InputEvent.PadConnection(true));
                    break;
                case PadRemovedEvent:
                    if (padsConnected > 0 && --padsConnected == 0)
                    {
                        // Nothing stays held on a controller that went away.
                        for (var b = PadButton.A; b <= PadButton.DPadRight; b++) buffer.Add(InputEvent.PadUp(b));
                        stick = Vector2.Zero;
                        buffer.Add(InputEvent.PadStick(stick));
                        buffer.Add(InputEvent.PadConnection(false));
                    }
                    break;
            }
        }
    }

    private void ReceiveKey(bool down, bool repeat, int sym, ushort mod)
    {
        if (repeat) return;
        var key = SdlKeys.FromKeycode(sym);
        if (key == Key.F11 || key == Key.Enter && (mod & AltModifiers) != 0)
        {
            if (down) FullscreenToggleRequested = true;
            return;
        }
        if (key != Key.None) buffer.Add(down ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
    }

    public void Dispose()
    {
        if (!installed) return;
        installed = false;
        try { DelEventWatch(&Watch, GCHandle.ToIntPtr(self)); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        self.Free();
    }
}

/// <summary>SDL key codes (layout-aware: the key that prints "W" is W) to the engine's keys.</summary>
internal static class SdlKeys
{
    private const int ScancodeFlag = 1 << 30;

    public static Key FromKeycode(int sym)
    {
        if (sym >= 'a' && sym <= 'z') return Key.A + (sym - 'a');
        if (sym >= '0' && sym <= '9') return Key.D0 + (sym - '0');
        switch (sym)
        {
            case 13: return Key.Enter;
            case 27: return Key.Escape;
            case 8: return Key.Backspace;
            case 9: return Key.Tab;
            case 32: return Key.Space;
        }
        if ((sym & ScancodeFlag) == 0) return Key.None;
        int scancode = sym & ~ScancodeFlag;
        if (scancode >= 58 && scancode <= 69) return Key.F1 + (scancode - 58);
        return scancode switch
        {
            79 => Key.Right,
            80 => Key.Left,
            81 => Key.Down,
            82 => Key.Up,
            88 => Key.Enter, // the keypad's Enter
            224 => Key.LeftControl,
            225 => Key.LeftShift,
            226 => Key.LeftAlt,
            228 => Key.RightControl,
            229 => Key.RightShift,
            230 => Key.RightAlt,
            _ => Key.None,
        };
    }
}
