/*
 * Reports each pickup of the listed classes whose position lies in a solid tile layer, naming that
 * layer.
 */
namespace Slingjet.Game.Levels;

/// <summary>A pickup buried in solid tiles can never be touched, yet the HUD counts it.</summary>
public static class SolidTilesCheck
{
    /// <summary>
    /// Narrower than ViewCheck's list of the same name: jetpack pickups and finish rockets are not
    /// tested here.
    /// </summary>
    private static readonly string[] Pickups = { ObjectClasses.MainCollectable, ObjectClasses.Coin, ObjectClasses.Fuel };

    public static void PickupsClear(LevelMap map, LevelCheckReport report)
    {
        foreach (var obj in map.Objects)
        {
            if (Array.IndexOf(Pickups, obj.Class) < 0) continue;
            // Only the position is looked up, not the pickup's extent, so one merely overlapping a
            // solid tile at its edge passes.
            if (MapPlaces.SolidLayerAt(map, obj.Position) is not { } layer) continue;
            report.Add(obj, $"it lies inside the solid tiles of layer \"{layer.Name}\" at {MapPlaces.Describe(map, obj.Position)}, " +
                            "where the player can never touch it; move it into open space or clear those tiles");
        }
    }
}
