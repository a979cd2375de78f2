using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Slingjet.Engine;

/// <summary>Conversions at the edge between our math types and Aether's.</summary>
internal static class PhysicsMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    /// <summary>
    /// A hash of the placement of a transform chain: the identity and change counter of every transform from
    /// <paramref name="start"/> up to (not including) <paramref name="stopAt"/>. Any move, turn, scale or re-parenting
    /// along the chain changes it, so one comparison per step tells whether a body must follow its transform.
    /// </summary>
    public static long ChainSignature(Transform start, Transform? stopAt)
    {
        unchecked
        {
            long h = (long)0xcbf29ce484222325;
            for (var t = start; t != null && t != stopAt; t = t.Parent)
            {
                h ^= t.ObjectId * (long)0x9E3779B97F4A7C15 + t.Version;
                h *= 0x100000001b3;
            }
            return h;
        }
    }
}
