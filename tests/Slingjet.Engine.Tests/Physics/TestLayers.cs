using Slingjet.Engine;

namespace Slingjet.Engine.Tests;

/// <summary>Layer numbers the engine tests use; the engine itself names none but its own two.</summary>
internal static class TestLayers
{
    public const int Body = 1;
    public const int SafeGround = 2;
    public const int Grid = 3;
    public const int IgnoreRaycast = Layers.IgnoreRaycast;
}
