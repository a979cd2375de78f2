using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;
using Slingjet.Game.Levels;

namespace Slingjet.Game;

/// <summary>
/// The map objects that start conversations: a <c>DialogTrigger</c> area the player walks into, and the level's
/// <c>DialogOnStart</c>. Both name a conversation of content/dialog/ by its id; a map naming one that does not
/// exist is refused as any other map mistake.
/// </summary>
public static class DialogTemplates
{
    public const string ConversationProperty = "conversation";

    /// <summary>
    /// Trigger areas sit on a layer that meets the player's feet (only colliders on the player's child objects start
    /// a conversation, and the feet are the one child with a collider) and that pointer hover passes over.
    /// </summary>
    private const int TriggerLayer = GameLayers.IgnoreRaycast;

    public static void RegisterInto(LevelFactoryTable table)
    {
        table.Register(ObjectClasses.DialogTrigger, BuildTrigger);
        table.Register(ObjectClasses.DialogOnStart, BuildOnStart);
    }

    private static GameObject BuildTrigger(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        go.Layer = TriggerLayer;
        LevelSceneBuilder.AddShapeCollider(go, mapObject, trigger: true);
        var conversation = ConversationOf(runtime, mapObject);
        go.AddComponent<DialogTrigger>(t => t.conversation = conversation);
        return go;
    }

    private static GameObject BuildOnStart(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        var conversation = ConversationOf(runtime, mapObject);
        go.AddComponent<DialogOnStart>(d => d.conversation = conversation);
        return go;
    }

    private static Conversation? ConversationOf(GameRuntime runtime, MapObject mapObject) =>
        DialogLibrary.Of(runtime).Find(mapObject.Properties.GetString(ConversationProperty, ""));

    /// <summary>
    /// Refuses a map whose dialog objects name a conversation the library does not hold, or that has more than one
    /// opening conversation. Reads the library only for maps that have dialog objects.
    /// </summary>
    public static void CheckConversations(GameRuntime runtime, LevelMap map)
    {
        var openings = map.ObjectsOfClass(ObjectClasses.DialogOnStart);
        var triggers = map.ObjectsOfClass(ObjectClasses.DialogTrigger);
        if (openings.Count == 0 && triggers.Count == 0) return;
        string shown = LevelMapLoader.Display(runtime.Paths, map.File);
        if (openings.Count > 1)
            throw MapException.ForObject(shown, openings[1], $"the map has {openings.Count} DialogOnStart objects; a level has one opening conversation");
        DialogLibrary library;
        try { library = DialogLibrary.Of(runtime); }
        catch (ContentException ex) { throw new MapException(shown, $"the game's conversations cannot be read ({ex.Message})"); }
        Check(openings, library, shown);
        Check(triggers, library, shown);
    }

    private static void Check(List<MapObject> objects, DialogLibrary library, string shown)
    {
        foreach (var obj in objects)
        {
            string id = obj.Properties.GetString(ConversationProperty, "");
            if (library.Find(id) == null)
                throw MapException.ForObject(shown, obj,
                    $"there is no conversation \"{id}\" in content/{DialogLibrary.Folder}/ (conversations: {library.KnownIds()})");
        }
    }
}
