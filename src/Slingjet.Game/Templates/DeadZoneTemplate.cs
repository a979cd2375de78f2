using Slingjet.Game.Core;
using Slingjet.Game.Levels;

namespace Slingjet.Game;

/// <summary>A dead zone: its standard object (a solid, deadly shape) is all it needs.</summary>
public sealed class DeadZoneTemplate : ObjectKind
{
    public override ObjectClassSpec Class { get; } = new(ObjectClasses.DeadZone, MapShapes.Zone, Array.Empty<PropertySpec>(),
        "An area that kills on contact.", Layer: GameLayers.Hazard, Tag: Tags.DeadZone, Collider: MapCollider.Solid);

    public override string Guide => "An invisible area that kills on contact, for example under a bottomless pit.";
}
