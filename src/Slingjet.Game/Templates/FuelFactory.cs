using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Levels;

namespace Slingjet.Game;

/// <summary>
/// Turns a map's <c>Fuel</c> objects into working canisters of their kind, with the authored timings and forces;
/// without it a map's fuel is only a bare tagged trigger: invisible, never used up, no boost and no freeze.
/// </summary>
public static class FuelFactory
{
    public const string ExplodingKind = "exploding";

    /// <summary>Adds the fuel factory to a table (tests build with their own).</summary>
    public static void RegisterInto(LevelFactoryTable table) => table.Register(ObjectClasses.Fuel, Build);

    private static GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var p = mapObject.Properties;
        bool exploding = p.GetString("kind", "default") == ExplodingKind;
        var go = runtime.Instantiate(exploding ? FuelTemplate.Exploding : FuelTemplate.Default, new Vector3(mapObject.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(mapObject);

        var fuel = go.GetComponent<Fuel>()!;
        fuel.freezeTime = p.GetFloat("freezeTime", fuel.freezeTime);
        fuel.respawnTime = p.GetFloat("respawnTime", fuel.respawnTime);
        fuel.fadeInTime = p.GetFloat("fadeInTime", fuel.fadeInTime);
        switch (fuel)
        {
            case DefaultFuel d:
                d.forceBoost = p.GetFloat("forceBoost", d.forceBoost);
                d.velocityLoss = new Vector2(p.GetFloat("velocityLossX", d.velocityLoss.X), p.GetFloat("velocityLossY", d.velocityLoss.Y));
                break;
            case ExplodingFuel e:
                e.explosionVelocity = p.GetFloat("explosionVelocity", e.explosionVelocity);
                break;
        }
        return go;
    }
}
