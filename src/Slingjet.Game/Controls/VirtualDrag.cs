using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game.Controls;

/// <summary>
/// Keyboard and controller play as a drag: the input layer's pointer is emulated, pressed at the pilot and pulled
/// by the aim, so <see cref="PlayerMovement"/> launches, cancels, hops and slows time exactly as for the mouse.
/// An aim of length 1 is a full-power pull (<c>maxVelocity</c> × <c>speedLimiter</c> pixels), so equal aims give
/// equal launches whatever the device.
/// Keyboard: hold Aim (Space or J), steer with the directions (arrows or WASD; holding one grows the aim toward
/// it, full power in <see cref="KeyAimSeconds"/>), release to launch; a quick tap hops toward a held direction,
/// else the facing side;
/// Cancel (Backspace or K) drops the aim.
/// Controller: the left stick aims (direction and strength), A launches; a quick A with the stick at rest hops,
/// A held while tilting launches on its release; B or the stick back at rest cancels.
/// The mouse keeps priority: while it holds the pointer, keys and the controller wait.
/// </summary>
public sealed class VirtualDrag : Component, IPointerEmulator
{
    /// <summary>Stick travel ignored around the centre (a worn stick drifts).</summary>
    public const float DeadZone = 0.2f;
    /// <summary>Real seconds a held direction takes to grow the aim from nothing to full power.</summary>
    public const float KeyAimSeconds = 0.8f;
    /// <summary>Screen pixels beside the pilot of the press point (toward the facing side) and of a tap's release (toward the side it hops).</summary>
    public const float HopNudgePixels = 2f;

    private enum Source { None, Keys, Stick, PadHeld }

    public PlayerMovement? movement;

    private ControlBindings controls = null!;
    private Source source;
    private Vector2 pressPoint;
    private Vector2 aim;
    // After a cancel the stick has to come back to rest before it aims again.
    private bool stickMustRest;

    /// <summary>The current aim: direction of the launch, length 0..1 of full power.</summary>
    public Vector2 Aim => aim;

    public bool Active => source != Source.None;

    protected override void OnCreate()
    {
        controls = ControlBindings.Of(Runtime);
        movement ??= GetComponent<PlayerMovement>();
    }

    protected override void OnEnable() => Runtime.Input.PointerEmulator = this;

    protected override void OnDisable()
    {
        var input = Runtime.Input;
        if (ReferenceEquals(input.PointerEmulator, this)) input.PointerEmulator = null;
        if (Active) input.EndEmulation();
        source = Source.None;
    }

    /// <summary>The stick past the dead zone, rescaled so the zone's edge is 0 and full travel 1.</summary>
    public static Vector2 StickAim(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > DeadZone)) return Vector2.Zero;
        return stick / length * MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
    }

    void IPointerEmulator.Emulate(InputState input, float realSeconds)
    {
        if (!movement.Exists()) { End(input); return; }
        var aimBinding = controls[PlayAction.Aim];
        var stick = StickAim(input.LeftStick);
        if (stick == Vector2.Zero) stickMustRest = false;
        switch (source)
        {
            case Source.None:
                // The mouse or a finger has the pointer: keys and the controller wait for it. A press that
                // resumed from the pause panel (or continued a conversation) is not also the start of an aim.
                // A cannon holds the pilot with its input off and fires at a touch: the aim key or button makes
                // that touch (not while time stands still behind the pause panel, nor with the stick alone).
                if (input.DevicePointerHeld) return;
                bool inCannon = movement!.heldByCannon.Exists() && Runtime.Time.TimeScale > 0f;
                if (!movement.inputEnabled && !inCannon) return;
                if (KeyPressed(input, aimBinding)) Begin(input, Source.Keys, nudge: true);
                else if (ButtonPressed(input, aimBinding)) Begin(input, Source.PadHeld, nudge: true);
                else if (stick != Vector2.Zero && !stickMustRest && !inCannon) Begin(input, Source.Stick, nudge: false);
                else return;
                break;
            case Source.Keys:
                if (controls.WasPressed(PlayAction.Cancel)) { Cancel(input); return; }
                if (!KeyHeld(input, aimBinding)) { Release(input); return; }
                Steer(realSeconds);
                break;
            case Source.Stick:
                if (controls.WasPressed(PlayAction.Cancel) || stick == Vector2.Zero) { Cancel(input); return; }
                // The launch uses the aim shown until now, as a released finger does; the next aim starts
                // from the stick at rest, so a fuel pickup in flight does not find an aim already pulled.
                if (ButtonPressed(input, aimBinding)) { stickMustRest = true; End(input); return; }
                aim = stick;
                break;
            case Source.PadHeld:
                if (controls.WasPressed(PlayAction.Cancel)) { Cancel(input); return; }
                if (!ButtonHeld(input, aimBinding)) { Release(input); return; }
                if (stick != Vector2.Zero) aim = stick;
                else Steer(realSeconds);
                break;
        }
        input.Emulate(true, PulledPoint());
    }

    private void Begin(InputState input, Source from, bool nudge)
    {
        source = from;
        aim = Vector2.Zero;
        var camera = Runtime.MainCamera;
        var at = camera != null ? camera.WorldToScreenPoint(Transform.Position) : input.ScreenSize * 0.5f;
        if (nudge) at.X += movement!.facingLeft ? -HopNudgePixels : HopNudgePixels;
        pressPoint = at;
    }

    /// <summary>Held directions grow the aim toward them (keys or the d-pad), capped at full power.</summary>
    private void Steer(float realSeconds)
    {
        var direction = new Vector2(
            (controls.IsHeld(PlayAction.AimRight) ? 1f : 0f) - (controls.IsHeld(PlayAction.AimLeft) ? 1f : 0f),
            (controls.IsHeld(PlayAction.AimUp) ? 1f : 0f) - (controls.IsHeld(PlayAction.AimDown) ? 1f : 0f));
        if (direction == Vector2.Zero) return;
        aim += Vector2.Normalize(direction) * (realSeconds / KeyAimSeconds);
        float length = aim.Length();
        if (length > 1f) aim /= length;
    }

    /// <summary>Where a finger would be for this aim: the launch goes away from the pull.</summary>
    private Vector2 PulledPoint()
    {
        float limiter = movement!.speedLimiter > 0 ? movement.speedLimiter : 1f;
        return pressPoint - aim * (movement.maxVelocity * limiter);
    }

    /// <summary>
    /// Lets go of the aim key or button. Still a tap (the movement's tap window open), the release lands just beside
    /// the pilot on the side a direction is held toward (keys or d-pad), else the side it faces, as a finger
    /// tapping beside the pilot would: the hop goes that way. Otherwise at the last pulled point (launch or cancel).
    /// </summary>
    private void Release(InputState input)
    {
        if (movement!.hopping)
        {
            float side = (controls.IsHeld(PlayAction.AimRight) ? 1f : 0f) - (controls.IsHeld(PlayAction.AimLeft) ? 1f : 0f);
            if (side == 0f) side = movement.facingLeft ? -1f : 1f;
            var camera = Runtime.MainCamera;
            var at = camera != null ? camera.WorldToScreenPoint(Transform.Position) : input.ScreenSize * 0.5f;
            input.Emulate(false, new Vector2(at.X + side * HopNudgePixels, at.Y));
        }
        End(input);
    }

    /// <summary>Lets go: the movement sees the release at the last pulled point (launch, hop or cancel).</summary>
    private void End(InputState input)
    {
        if (source != Source.None) input.EndEmulation();
        source = Source.None;
    }

    private void Cancel(InputState input)
    {
        stickMustRest = true;
        movement?.CancelJump();
        End(input);
    }

    private static bool KeyPressed(InputState input, Binding b) => input.WasPressed(b.Keys[0]) || input.WasPressed(b.Keys[1]);
    private static bool KeyHeld(InputState input, Binding b) => input.IsHeld(b.Keys[0]) || input.IsHeld(b.Keys[1]);
    private static bool ButtonPressed(InputState input, Binding b) => input.WasPressed(b.Buttons[0]) || input.WasPressed(b.Buttons[1]);
    private static bool ButtonHeld(InputState input, Binding b) => input.IsHeld(b.Buttons[0]) || input.IsHeld(b.Buttons[1]);
}
