using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>
/// A moving hazard's track, drawn faintly as dots from the hazard's own numbers: the ellipse a saw swings on, the
/// circle a spike bar's tips sweep. A player reads where it goes at a glance instead of watching a whole cycle.
/// The dots are laid once, at start, and never move.
/// </summary>
public sealed class HazardPath : Component
{
    /// <summary>Space between dots along the track (world units), and how faint they are.</summary>
    public const float DotSpacing = 0.5f;
    public const float DotAlpha = 0.45f;

    /// <summary>Samples of the track used to space its dots evenly by length.</summary>
    private const int Samples = 256;

    /// <summary>Centre of the track, and its reaches to each side and up and down (world units).</summary>
    public Vector2 centre;
    public Vector2 radii;
    public Sprite? dotSprite;
    public int sortingOrder;

    private readonly List<Vector2> dots = new();

    /// <summary>Where the dots lie (world units).</summary>
    public IReadOnlyList<Vector2> Dots => dots;

    protected override void OnStart()
    {
        Lay();
        foreach (var at in dots)
        {
            var dot = new GameObject("Path Dot", Runtime);
            dot.Transform.SetParent(Transform);
            dot.Transform.Position = new Vector3(at, 0f);
            dot.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = dotSprite;
                r.Color = new Color(1f, 1f, 1f, DotAlpha);
                r.SortingOrder = sortingOrder;
            });
        }
    }

    /// <summary>Dots at equal lengths along the ellipse; a reach of 0 makes it a line, both 0 a hazard that stays put.</summary>
    private void Lay()
    {
        dots.Clear();
        if (radii.X <= 0f && radii.Y <= 0f) return;
        float length = 0f;
        var previous = Point(0);
        for (int i = 1; i <= Samples; i++)
        {
            var p = Point(i);
            length += Vector2.Distance(previous, p);
            previous = p;
        }
        int count = Math.Max(4, (int)MathF.Round(length / DotSpacing));
        float step = length / count, next = 0f, walked = 0f;
        previous = Point(0);
        for (int i = 1; i <= Samples && dots.Count < count; i++)
        {
            var p = Point(i);
            float segment = Vector2.Distance(previous, p);
            while (segment > 0f && next <= walked + segment && dots.Count < count)
            {
                dots.Add(Vector2.Lerp(previous, p, (next - walked) / segment));
                next += step;
            }
            walked += segment;
            previous = p;
        }
    }

    private Vector2 Point(int sample)
    {
        float a = sample * MathF.Tau / Samples;
        return centre + new Vector2(MathF.Sin(a) * radii.X, MathF.Cos(a) * radii.Y);
    }
}
