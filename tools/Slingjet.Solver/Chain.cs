using System.Numerics;

namespace Slingjet.Solver;

/// <summary>
/// How an action ended: at rest; dead (the chain ends there: a route proves its stars only without a death, so
/// nothing taken on the way to one counts); at the finish; or lost (no rest in time).
/// </summary>
public enum Outcome { Rest, Died, Finished, Lost }

/// <summary>
/// One action from a rest state, played through the pointer as a player would: a launch (press in the middle of
/// the screen, pull, release), a hop (a quick tap beside the pilot) or a wait; then the frames until the pilot is
/// at rest again, dies, finishes or is lost. Fuel jumps and cannon shots are chosen when they come up in flight.
/// </summary>
public readonly struct Chain
{
    /// <summary>Longest flight before the action counts as lost (stuck, circling, falling forever).</summary>
    private const int MaxFlightFrames = 60 * 10;
    private const float MaxSpeed = 16f;
    private const float MinStrength = 0.22f;

    private readonly Pilot pilot;
    private readonly Random random;

    public Chain(Pilot pilot, Random random)
    {
        this.pilot = pilot;
        this.random = random;
    }

    public Outcome Act()
    {
        double roll = random.NextDouble();
        // Before the jetpack is found only hops go anywhere.
        if (pilot.JumpsDisabled && roll < 0.85) Hop(HopSide());
        else if (roll < 0.08) Hop(HopSide());
        else if (roll < 0.12) Wait(random.Next(10, 120));
        else if (roll < 0.45 && AimedVelocity(upward: true) is { } aimed) Launch(aimed);
        else Launch(RandomVelocity(upward: true));
        return Fly();
    }

    [ThreadStatic] private static List<Vector2>? mainsLeft;
    [ThreadStatic] private static List<Vector2>? others;

    /// <summary>
    /// A launch whose free flight (the dash, then gravity; walls ignored) passes through a place worth reaching:
    /// a main collectable not yet taken, else the finish or a fuel pickup. Walls make many miss; the archive keeps
    /// whatever they reach anyway.
    /// </summary>
    private Vector2? AimedVelocity(bool upward)
    {
        mainsLeft ??= new List<Vector2>();
        others ??= new List<Vector2>();
        pilot.Targets(mainsLeft, others);
        var list = mainsLeft.Count > 0 && (others.Count == 0 || random.NextDouble() < 0.75) ? mainsLeft : others;
        if (list.Count == 0) return null;
        return AimedVelocity(list[random.Next(list.Count)], upward);
    }

    /// <summary>
    /// An action toward a place (a later rest state of a run being shortened): mostly a launch whose free flight
    /// ends there, sometimes a hop its way or any launch.
    /// </summary>
    public Outcome ActToward(Vector2 place)
    {
        double roll = random.NextDouble();
        var at = pilot.Position ?? place;
        if (roll < 0.15 || pilot.JumpsDisabled) Hop(place.X < at.X ? -1 : 1);
        else if (roll < 0.85 && AimedVelocity(place + new Vector2(0, 0.3f), upward: true) is { } aimed) Launch(aimed);
        else Launch(RandomVelocity(upward: true));
        return Fly();
    }

    private Vector2? AimedVelocity(Vector2 place, bool upward)
    {
        if (pilot.Position is not { } from) return null;
        var target = place - from;
        var (maxSpeed, dash, gravity) = pilot.Flight;

        // Coarse sweep of directions and strengths, then one of the closest passes, slightly jittered.
        Span<(float Miss, float Angle, float Strength)> best = stackalloc (float, float, float)[6];
        int count = 0;
        for (int a = 0; a < 120; a++)
        {
            float angle = upward ? a * MathF.PI / 120f : a * 2f * MathF.PI / 120f;
            for (int k = 0; k < 20; k++)
            {
                float strength = MinStrength + (1 - MinStrength) * k / 19f;
                var v = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * strength * maxSpeed;
                float miss = Miss(v, target, dash, gravity);
                if (count < best.Length) best[count++] = (miss, angle, strength);
                else
                {
                    int worst = 0;
                    for (int i = 1; i < best.Length; i++) if (best[i].Miss > best[worst].Miss) worst = i;
                    if (miss < best[worst].Miss) best[worst] = (miss, angle, strength);
                }
            }
        }
        var pick = best[random.Next(count)];
        if (pick.Miss > 1.5f) return null;
        float jitterAngle = pick.Angle + (float)(random.NextDouble() - 0.5) * 0.05f;
        float jitterStrength = Math.Clamp(pick.Strength + (float)(random.NextDouble() - 0.5) * 0.05f, MinStrength, 1f);
        return new Vector2(MathF.Cos(jitterAngle), MathF.Sin(jitterAngle)) * jitterStrength * maxSpeed;
    }

    /// <summary>Closest approach of a free flight to a point, in physics steps over two seconds.</summary>
    private static float Miss(Vector2 velocity, Vector2 target, float dash, Vector2 gravity)
    {
        const float step = 0.02f;
        var p = Vector2.Zero;
        var v = velocity;
        float closest = target.LengthSquared();
        for (int i = 0; i < 100; i++)
        {
            if (i * step >= dash) v += gravity * step;
            p += v * step;
            float d = Vector2.DistanceSquared(p, target);
            if (d < closest) closest = d;
            else if (p.Y < target.Y - 2f && v.Y < 0) break;
        }
        return MathF.Sqrt(closest);
    }

    private Vector2 RandomVelocity(bool upward)
    {
        // Upward launches from the ground (a downward one only presses the pilot into it); any direction in mid-air.
        double angle = upward ? random.NextDouble() * Math.PI : random.NextDouble() * 2 * Math.PI;
        double strength = MinStrength + (1 - MinStrength) * Math.Sqrt(random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * strength * MaxSpeed), (float)(Math.Sin(angle) * strength * MaxSpeed));
    }

    /// <summary>Press, pull on the next frame, release on the one after: a launch at the velocity.</summary>
    private void Launch(Vector2 velocity, int holdFrames = 1)
    {
        pilot.Press(Pilot.Centre);
        pilot.Step();
        pilot.Move(Pilot.PullFor(velocity));
        for (int i = 0; i < holdFrames; i++) pilot.Step();
        pilot.Release();
    }

    /// <summary>Mostly toward something worth reaching (the jetpack pickup first), else either way.</summary>
    private int HopSide()
    {
        mainsLeft ??= new List<Vector2>();
        others ??= new List<Vector2>();
        pilot.Targets(mainsLeft, others);
        var list = mainsLeft.Count > 0 && !pilot.JumpsDisabled ? mainsLeft : others;
        if (list.Count > 0 && pilot.Position is { } at && random.NextDouble() < 0.6)
        {
            var target = pilot.JumpsDisabled ? list[0] : list[random.Next(list.Count)];
            return target.X < at.X ? -1 : 1;
        }
        return random.Next(2) == 0 ? -1 : 1;
    }

    /// <summary>A tap well within the tap time, to one side of the pilot.</summary>
    private void Hop(int side)
    {
        var at = pilot.PlayerOnScreen ?? Pilot.Centre;
        var tap = new Vector2(Math.Clamp(at.X + side * 80f, 8f, Pilot.Width - 8f), Math.Clamp(at.Y, 80f, Pilot.Height - 80f));
        pilot.Press(tap);
        pilot.Step();
        pilot.Release();
    }

    private void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) pilot.Step();
    }

    private Outcome Fly()
    {
        int deaths = pilot.Deaths;
        int restFrames = 0;
        int fuelDelay = -1;
        int heldDelay = -1;
        bool fuelDecided = false;
        int dialogFrames = 0;
        for (int i = 0; i < MaxFlightFrames; i++)
        {
            pilot.Step();
            if (pilot.Finished) return Outcome.Finished;
            // A player shown a route expects to live through it: a star grabbed on the way into a saw, or a checkpoint
            // reached by dying past it, is no way to take it.
            if (pilot.Deaths != deaths) return Outcome.Died;
            // Two still frames in a row, so a landing that still slides is not taken for rest.
            if (i > 2 && pilot.AtRest)
            {
                if (++restFrames >= 2) return Outcome.Rest;
                continue;
            }
            restFrames = 0;

            if (pilot.InDialog)
            {
                // Read on: a tap of Enter every few frames until the conversation ends.
                if (++dialogFrames % 12 == 0) pilot.TapEnter();
                if (dialogFrames > MaxFlightFrames) return Outcome.Lost;
                i--;
                continue;
            }

            if (pilot.FuelJumpReady)
            {
                if (!fuelDecided)
                {
                    // Spend it now, a little later, or keep it for the ground.
                    fuelDecided = true;
                    fuelDelay = random.NextDouble() < 0.2 ? -1 : random.Next(0, 30);
                }
                if (fuelDelay == 0)
                {
                    fuelDelay = -1;
                    var velocity = random.NextDouble() < 0.4 && AimedVelocity(upward: false) is { } aimed ? aimed : RandomVelocity(upward: false);
                    Launch(velocity, holdFrames: random.Next(1, 6));
                    fuelDecided = false;
                    continue;
                }
                if (fuelDelay > 0) fuelDelay--;
            }
            else if (!pilot.CarriesFuel) fuelDecided = false;

            if (pilot.Held)
            {
                if (heldDelay < 0) heldDelay = random.Next(0, 120);
                if (heldDelay-- == 0)
                {
                    pilot.Press(Pilot.Centre);
                    pilot.Step();
                    pilot.Release();
                }
            }
            else heldDelay = -1;
        }
        return Outcome.Lost;
    }
}
