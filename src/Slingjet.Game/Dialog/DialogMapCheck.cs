using Slingjet.Engine;
using Slingjet.Game.Levels;

namespace Slingjet.Game.Dialog;

/// <summary>
/// The map check of the objects that start conversations (DialogOnStart, DialogTrigger): both name a conversation
/// of content/dialog/ by its id, and a map naming one that does not exist is refused as any other map mistake.
/// </summary>
public static class DialogMapCheck
{
    public const string ConversationProperty = "conversation";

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
            string id = obj.Properties.GetString(ConversationProperty);
            if (library.Find(id) == null)
                throw MapException.ForObject(shown, obj,
                    $"there is no conversation \"{id}\" in content/{DialogLibrary.Folder}/ (conversations: {library.KnownIds()})");
        }
    }
}
