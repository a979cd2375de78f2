using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using Slingjet.Engine;
using EngineKey = Slingjet.Engine.Key;

namespace Slingjet.Desktop.Window;

/// <summary>
/// The fallback when SDL's event stream cannot be watched: reads the pointer and keyboard once per frame and hands
/// the changes to the engine's queue (a click shorter than a frame is missed here). The pointer comes from SDL's own
/// window-relative mouse state: MonoGame's mouse state stops following the pointer while a button is held under
/// some X servers, which would freeze every drag. SDL turns a single touch into this same pointer. Positions are
/// converted once, here, to the engine's bottom-left origin.
/// </summary>
public sealed class InputSampler
{
    private const uint LeftButtonMask = 1u << 0;

    private static readonly (Keys Xna, EngineKey Key)[] KeyMap = BuildKeyMap();

    private readonly GameLog log;
    private readonly bool[] wasDown = new bool[KeyMap.Length];
    private bool sdlFailed;

    public InputSampler(GameLog log) => this.log = log;

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetMouseState")]
    private static extern uint SdlGetMouseState(out int x, out int y);

    /// <summary>Samples the devices into the input state; when the window is not focused the game gets no input.</summary>
    public void Sample(InputState input, bool focused, int screenHeight)
    {
        if (!focused)
        {
            // Let go of everything, so nothing stays held while the player is elsewhere.
            input.ReleaseAll();
            Array.Clear(wasDown);
            return;
        }
        ReadPointer(out int x, out int y, out bool held);
        input.SetPointer(held, new System.Numerics.Vector2(x, screenHeight - y));
        ReadKeys(input);
    }

    private void ReadPointer(out int x, out int y, out bool held)
    {
        if (!sdlFailed)
        {
            try
            {
                uint buttons = SdlGetMouseState(out x, out y);
                held = (buttons & LeftButtonMask) != 0;
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                sdlFailed = true;
                log.Warning($"SDL's mouse state is not available ({ex.Message}); using MonoGame's, which may not follow drags.");
            }
        }
        var mouse = Mouse.GetState();
        x = mouse.X;
        y = mouse.Y;
        held = mouse.LeftButton == ButtonState.Pressed;
    }

    private void ReadKeys(InputState input)
    {
        var keyboard = Keyboard.GetState();
        // Alt+Enter belongs to the window (fullscreen), not to the game.
        bool alt = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = keyboard.IsKeyDown(KeyMap[i].Xna) && !(alt && KeyMap[i].Key == EngineKey.Enter);
            if (down && !wasDown[i]) input.PressKey(KeyMap[i].Key);
            else if (!down && wasDown[i]) input.ReleaseKey(KeyMap[i].Key);
            wasDown[i] = down;
        }
    }


    private static (Keys, EngineKey)[] BuildKeyMap()
    {
        var map = new List<(Keys, EngineKey)>
        {
            (Keys.Escape, EngineKey.Escape), (Keys.Enter, EngineKey.Enter), (Keys.Space, EngineKey.Space),
            (Keys.Back, EngineKey.Backspace), (Keys.Tab, EngineKey.Tab),
            (Keys.Left, EngineKey.Left), (Keys.Right, EngineKey.Right), (Keys.Up, EngineKey.Up), (Keys.Down, EngineKey.Down),
            (Keys.LeftAlt, EngineKey.LeftAlt), (Keys.RightAlt, EngineKey.RightAlt),
            (Keys.LeftShift, EngineKey.LeftShift), (Keys.RightShift, EngineKey.RightShift),
            (Keys.LeftControl, EngineKey.LeftControl), (Keys.RightControl, EngineKey.RightControl),
        };
        for (int i = 0; i < 12; i++) map.Add((Keys.F1 + i, EngineKey.F1 + i));
        for (int i = 0; i < 26; i++) map.Add((Keys.A + i, EngineKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Keys.D0 + i, EngineKey.D0 + i));
        return map.ToArray();
    }
}
