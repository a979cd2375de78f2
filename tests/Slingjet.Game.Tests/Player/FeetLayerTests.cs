/*
 * Checks that a trigger zone on any of three layers gets one begin callback from the player,
 * however many colliders the player brings into it. The zone is laid over a settled player and its
 * callbacks are counted over five frames.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Tests.Player;

public class FeetLayerTests
{
    private sealed class TriggerCounter : Component
    {
        public int Begins;
        protected override void OnTriggerBegin(Collider other) => Begins++;
    }

    [Theory]
    [InlineData("Trigger", 1)]
    [InlineData(LayerNames.Grid, 1)]
    [InlineData("Collectable", 1)]
    public void TriggersHearThePlayerOnceNotOncePerCollider(string triggerLayer, int expectedBegins)
    {
        using var room = new PlayerRoom();
        PhysicsSetup.Apply(room.Runtime.Physics);
        var trigger = new GameObject("Zone", room.Runtime) { Layer = GameLayers.NameToLayer(triggerLayer) };
        // Centred on the player and 3 units wide, the zone covers the body and the feet together,
        // so a callback per collider would push the count above 1.
        trigger.Transform.Position = room.Player.Transform.Position;
        trigger.AddComponent<BoxCollider>(c => { c.Size = new Vector2(3f, 3f); c.IsTrigger = true; });
        var counter = trigger.AddComponent<TriggerCounter>();

        room.Run(5);

        Assert.Equal(expectedBegins, counter.Begins);
    }
}
