/*
 * Places three fuel points in a small map, loads it, builds the scene and checks the resulting
 * canisters. Build does this for each test with one factory table, used both to load the map and
 * to create the objects. One point has no properties and shows the defaults, one sets each timing
 * and force, and one asks for the exploding kind.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Levels;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

/// <summary>Fuel placed in a map becomes a canister of its kind, drawn, with the authored values.</summary>
public class FuelFactoryTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private GameRuntime Build()
    {
        var map = SmallMap();
        ObjectsOf(map, "Objects").Add(Point(7, "Gas", "Fuel", 40, 40));
        ObjectsOf(map, "Objects").Add(Point(8, "Tuned", "Fuel", 56, 40,
            Prop("forceBoost", "float", 3.5), Prop("velocityLossX", "float", 4), Prop("velocityLossY", "float", 1.5),
            Prop("respawnTime", "float", 1.25), Prop("fadeInTime", "float", 0.75), Prop("freezeTime", "float", 0.1)));
        ObjectsOf(map, "Objects").Add(Point(9, "Bang", "Fuel", 88, 40,
            Prop("kind", "string", "exploding"), Prop("explosionVelocity", "float", 12)));
        var table = new LevelFactoryTable();
        table.Register(ObjectClasses.Fuel, ObjectKinds.Find(ObjectClasses.Fuel)!.Build);
        var level = fixture.Load(map, table);
        var runtime = fixture.NewRuntime();
        LevelSceneBuilder.Build(runtime, level, table);
        return runtime;
    }

    [Fact]
    public void EachKindIsBuiltAtItsPlaceWithItsSpriteAndTheFuelTag()
    {
        var runtime = Build();

        var gas = runtime.FindByName("Gas")!;
        // Looked up by the base type, then checked for the exact one: without a kind property the
        // fuel is a DefaultFuel.
        var fuel = Assert.IsType<DefaultFuel>(gas.GetComponent<Fuel>());
        // Map positions are pixels counted down from the top, at 16 to a unit: 40 becomes 2.5
        // across and Height - 2.5 up.
        Assert.Equal(new Vector3(40 / 16f, Height - 40 / 16f, 0f), gas.Transform.Position);
        Assert.Equal("Fuel", gas.Tag);
        Assert.NotNull(gas.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(gas.GetComponent<Collider>()!.IsTrigger);
        Assert.Equal((2f, 2f, 2f, 0.2f), (fuel.forceBoost, fuel.velocityLoss.X, fuel.respawnTime, fuel.freezeTime));

        var bang = Assert.IsType<ExplodingFuel>(runtime.FindByName("Bang")!.GetComponent<Fuel>());
        Assert.Equal(12f, bang.explosionVelocity);
        // Exactly three, so no point was dropped or built twice.
        Assert.Equal(3, runtime.FindAll<Fuel>().Count);
    }

    [Fact]
    public void AuthoredTimingsAndForcesReachTheCanister()
    {
        var fuel = Assert.IsType<DefaultFuel>(Build().FindByName("Tuned")!.GetComponent<Fuel>());

        Assert.Equal(3.5f, fuel.forceBoost);
        // The two separate loss properties end up as the X and Y of one vector.
        Assert.Equal(new Vector2(4f, 1.5f), fuel.velocityLoss);
        Assert.Equal(1.25f, fuel.respawnTime);
        Assert.Equal(0.75f, fuel.fadeInTime);
        Assert.Equal(0.1f, fuel.freezeTime);
    }
}
