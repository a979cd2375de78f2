/*
 * Builds the world selection as a carousel. Three empty points mark where the selected, previous
 * and next cards go; a card is made for each catalogue world, plus one for custom levels when
 * their folder holds any, and the list goes to a WorldSelecter together with the points. A
 * UIWorldSelecter sits between that and the input: arrow buttons, sideways focus moves, the go-to
 * button and back all call its methods. Cards take their state from the level list and the scene
 * list when the scene is built, so later changes to either do not reach them.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using static Slingjet.Game.MenuSceneKit;

namespace Slingjet.Game;

/// <summary>
/// The world selection (build index 1), built from the world list: one card per world, the active one in the
/// middle and its neighbours beside it, the name and (for a world in development) a note under it.
/// </summary>
public static class WorldSelectScene
{
    public const string SceneName = "WorldSelect";

    private static readonly Vector2 CardSize = new(200, 116);
    private const float NeighbourScale = 0.5f;
    /// <summary>
    /// At half scale a neighbour is 100 wide and reaches from 155 to 255 off the centre, which
    /// leaves 55 free beside the selected card's edge at 100.
    /// </summary>
    private const float NeighbourOffset = 205f;
    /// <summary>The custom card is no world: its go-to button opens the list of the player's levels.</summary>
    public const string CustomCardGoLabel = "Open";

    public static void Build(GameRuntime runtime)
    {
        var canvas = Begin(runtime, "World Selection");
        var c = canvas.Transform;
        Text(runtime, "Title", c, Top, new Vector2(0, -16), new Vector2(360, 24), "Choose a world", Value, fontScale: 2);

        var selected = Point(runtime, "Selected Point", c, 0f, 1f);
        var previous = Point(runtime, "Previous Point", c, -NeighbourOffset, NeighbourScale);
        var next = Point(runtime, "Next Point", c, NeighbourOffset, NeighbourScale);

        // Read once and shared by the cards, so they judge what is playable from the same list.
        var levels = ProgressionLevels(runtime);
        var worlds = new List<WorldPreview>();
        // Cards join the list in catalogue order, and the custom card comes last. That card is
        // represented by the first file that has a picture, or by the first file when none has
        // one.
        foreach (var info in WorldCatalogue.For(runtime).Worlds)
            worlds.Add(Card(runtime, c, info, levels));
        // The players' own levels, beside the worlds, once the folder holds any.
        if (CustomLevels.Files(runtime.Paths) is { Count: > 0 } custom)
            worlds.Add(CustomCard(runtime, c, custom.Find(f => CustomLevels.PictureOf(f) != null) ?? custom[0]));

        var left = TemplateKit.IconButton(runtime, "Left Button", c, Left, new Vector2(16, 20), new Vector2(32, 32), "arrow_left");
        var right = TemplateKit.IconButton(runtime, "Right Button", c, Right, new Vector2(-16, 20), new Vector2(32, 32), "arrow_right");
        var selecter = canvas.AddComponent<WorldSelecter>(s =>
        {
            s.selectedPoint = selected;
            s.previousPoint = previous;
            s.nextPoint = next;
            s.worlds = worlds;
            // The cast gives null when the button's graphic is not an image.
            s.leftButton = left.TargetGraphic as UiImage;
            s.rightButton = right.TargetGraphic as UiImage;
        });

        // Name and note start empty and belong to the UIWorldSelecter, since they change with the
        // selected world.
        var name = Text(runtime, "World Name", c, Middle, new Vector2(0, -60), new Vector2(300, 24), "", TemplateKit.LightInk, fontScale: 2);
        var note = Text(runtime, "Development Note", c, Middle, new Vector2(0, -82), new Vector2(400, 14), "", Heading);
        var goTo = TemplateKit.Button(runtime, "Go Button", c, Bottom, new Vector2(0, 44), ButtonSize, WorldPreview.EnterLabel);
        var back = TemplateKit.Button(runtime, "Back Button", c, Bottom, new Vector2(0, 14), ButtonSize, "Back");
        var ui = canvas.AddComponent<UIWorldSelecter>(u =>
        {
            u.worldSelecter = selecter;
            u.goToButton = goTo;
            u.worldNameText = name;
            u.developmentNoteText = note;
        });
        left.OnClick.Subscribe(ui.LeftClick);
        right.OnClick.Subscribe(ui.RightClick);
        goTo.OnClick.Subscribe(ui.GoToClick);
        back.OnClick.Subscribe(ui.ReturnClick);
        // Only the go-to and back buttons take the focus. The arrow buttons are left out because
        // left and right call the same handlers as clicking them.
        var focus = Focus(canvas, ui.ReturnClick, goTo, back);
        focus.onLeft = ui.LeftClick;
        focus.onRight = ui.RightClick;
        canvas.AddComponent<MenuMusic>();
    }

    /// <summary>
    /// Falls back step by step: the progression's levels, then the catalogue read directly when
    /// there is no manager or no list, then an empty list. Callers get no null. An empty
    /// progression list counts as an answer and does not lead to the catalogue.
    /// </summary>
    internal static IReadOnlyList<Level> ProgressionLevels(GameRuntime runtime) =>
        ProgressionManager.Instance(runtime)?.progression.levels ?? (IReadOnlyList<Level>?)LevelCatalogue.For(runtime).Read() ?? Array.Empty<Level>();

    /// <summary>
    /// A point draws nothing; it only carries a position, a size and a scale. It shares the height
    /// of 20 with the cards, so moving one means moving the other.
    /// </summary>
    private static GameObject Point(GameRuntime runtime, string name, Transform parent, float x, float scale)
    {
        var point = TemplateKit.Element(runtime, name, parent, Middle, new Vector2(x, 20), CardSize);
        point.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return point;
    }

    /// <summary>The card of the players' own levels: the first one's picture (or the placeholder) and the caption.</summary>
    private static WorldPreview CustomCard(GameRuntime runtime, Transform parent, string firstMap)
    {
        // One text serves as object name, caption and the world name shown under the carousel.
        string name = CustomLevels.Caption;
        var card = TemplateKit.Element(runtime, name, parent, Middle, new Vector2(0, 20), CardSize);
        TemplateKit.Picture(card, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        var pictureObject = TemplateKit.Stretched(runtime, name + " Picture", card.Transform);
        var pictureRect = pictureObject.GetComponent<UiRect>()!;
        // The same inset as on a world's card, so both kinds of card look alike in the row.
        pictureRect.Size = new Vector2(-20, -40);
        pictureRect.AnchoredPosition = new Vector2(0, 8);
        // Made only to ask for the picture below and then dropped, which is why the remaining
        // values can be null and zero.
        var first = new CustomLevel(firstMap, CustomLevels.ScenePrefix + Path.GetFileName(firstMap), name, null, 0, 0, CustomLevels.PictureOf(firstMap));
        // A map without a usable picture gets a plain coloured area with a question mark.
        if (CustomLevels.PictureSprite(runtime, first) is { } picture) TemplateKit.Picture(pictureObject, picture).PreserveAspect = true;
        else
        {
            TemplateKit.Picture(pictureObject, null, CustomLevelRow.PlaceholderColor);
            var mark = TemplateKit.Element(runtime, name + " Mark", pictureObject.Transform, Middle, Vector2.Zero, new Vector2(40, 30));
            TemplateKit.Label(mark, "?", TemplateKit.LightInk, TextAlignment.Center, fontScale: 3);
        }
        Text(runtime, name + " Caption", card.Transform, Bottom, new Vector2(0, 8), new Vector2(180, 14), name, TemplateKit.LightInk);
        return card.AddComponent<WorldPreview>(w =>
        {
            w.worldName = name;
            w.sceneIndex = CustomLevels.SelectionIndex(runtime);
            w.isInDevelopment = false;
            // Replaces the usual go-to caption for this card, as it leads to a list and not into a
            // world.
            w.goLabel = CustomCardGoLabel;
        });
    }

    /// <summary>A world's card: the picture of its first level (a locked hatch while in development) and its name.</summary>
    private static WorldPreview Card(GameRuntime runtime, Transform parent, WorldInfo info, IReadOnlyList<Level> levels)
    {
        // Decides both the picture and whether the card can be entered, so the two follow one
        // test.
        bool playable = WorldCatalogue.IsPlayable(info, levels, runtime.Scenes);
        var card = TemplateKit.Element(runtime, info.WorldName, parent, Middle, new Vector2(0, 20), CardSize);
        TemplateKit.Picture(card, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        // Stretched inside the card, so a neighbour's smaller card shrinks its picture too.
        var pictureObject = TemplateKit.Stretched(runtime, info.WorldName + " Picture", card.Transform);
        var pictureRect = pictureObject.GetComponent<UiRect>()!;
        // On a stretched element the size is relative to the parent: 200 by 116 becomes 180 by 76.
        // Raised by 8, the picture ends 28 above the card's bottom edge, clear of the caption,
        // which reaches up to 22.
        pictureRect.Size = new Vector2(-20, -40);
        pictureRect.AnchoredPosition = new Vector2(0, 8);
        var worldLevels = WorldCatalogue.LevelsOf(info, levels);
        // The count is checked first because a world may have no levels, and then there is no
        // first one to take a picture from.
        var picture = worldLevels.Count > 0 ? LevelSelectScene.PreviewSprite(runtime, worldLevels[0].sceneName) : null;
        // The lock also appears on a playable world whose first level has no preview. Entering
        // depends on playable alone, not on which picture is shown.
        if (picture != null && playable) TemplateKit.Picture(pictureObject, picture).PreserveAspect = true;
        else
        {
            var lockObject = TemplateKit.Element(runtime, info.WorldName + " Lock", pictureObject.Transform, Middle, Vector2.Zero, new Vector2(16, 20));
            TemplateKit.Picture(lockObject, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "lock")).PreserveAspect = true;
        }
        Text(runtime, info.WorldName + " Caption", card.Transform, Bottom, new Vector2(0, 8), new Vector2(180, 14), info.WorldName, TemplateKit.LightInk);
        // A world without a level selection gets -1, the index that stands for no scene.
        int index = info.LevelSelection != null ? runtime.Scenes.IndexOf(info.LevelSelection) : -1;
        return card.AddComponent<WorldPreview>(w =>
        {
            w.worldName = info.WorldName;
            w.sceneIndex = index;
            // A world without levels yet, or whose level selection is missing, is shown but cannot be entered.
            w.isInDevelopment = !playable;
            // A world can be closed without being marked as in development, for example when its
            // level selection is not listed; it then shows the default note instead of its own.
            w.developmentNote = info.IsInDevelopment ? info.DevelopmentNote : WorldInfo.DefaultDevelopmentNote;
        });
    }
}
