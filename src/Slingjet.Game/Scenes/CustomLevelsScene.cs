using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Menus;
using static Slingjet.Game.MenuSceneKit;

namespace Slingjet.Game;

/// <summary>
/// The players' own levels, reached from the world selection: a page of rows, each with the level's picture (or
/// the placeholder), its name, its records and best time, or, greyed, the first problem that keeps it from being
/// played. Pages turn with the arrows; a row plays its level.
/// </summary>
public static class CustomLevelsScene
{
    /// <summary>Rows on a page, and their size and spacing in UI pixels (the layout is 360 high).</summary>
    public const int RowsPerPage = 5;
    private static readonly Vector2 RowSize = new(460, 44);
    private const float RowStep = 48f;
    private const float FirstRowY = -48f;
    private static readonly Vector2 PictureSize = new(64, 36);
    public static readonly Color Greyed = new(0.55f, 0.55f, 0.6f, 1f);
    public static readonly Color ProblemInk = Color.FromBytes(0xF0, 0x8A, 0x70);

    public static void Build(GameRuntime runtime)
    {
        var canvas = Begin(runtime, "Custom Levels");
        var c = canvas.Transform;
        Text(runtime, "Title", c, Top, new Vector2(0, -16), new Vector2(360, 24), CustomLevels.Caption, Value, fontScale: 2);

        var levels = CustomLevels.List(runtime);
        var rows = new List<CustomLevelRow>();
        for (int i = 0; i < RowsPerPage; i++) rows.Add(Row(runtime, c, i));
        var empty = Text(runtime, "Empty Note", c, Middle, new Vector2(0, 20), new Vector2(440, 40),
            $"No levels yet: put Tiled maps (.tmj or .tmx) in {LevelMapLoader.CustomLevelsFolder(runtime.Paths)}", Heading);
        // In the gap between the last row (which ends 76 UI pixels up) and the back button (38 up).
        var page = Text(runtime, "Page", c, Bottom, new Vector2(0, 50), new Vector2(200, 14), "", Heading);
        var left = TemplateKit.IconButton(runtime, "Left Button", c, Left, new Vector2(16, 0), new Vector2(32, 32), "arrow_left");
        var right = TemplateKit.IconButton(runtime, "Right Button", c, Right, new Vector2(-16, 0), new Vector2(32, 32), "arrow_right");
        var back = TemplateKit.Button(runtime, "Back Button", c, Bottom, new Vector2(0, 14), ButtonSize, "Back");

        var list = canvas.AddComponent<CustomLevelList>(l =>
        {
            l.levels = levels;
            l.rows = rows;
            l.emptyNote = empty;
            l.pageText = page;
            l.leftButton = left;
            l.rightButton = right;
        });
        foreach (var row in rows) row.list = list;
        left.OnClick.Subscribe(list.PreviousPage);
        right.OnClick.Subscribe(list.NextPage);
        back.OnClick.Subscribe(list.Return);
        var items = new List<UiSelectable>();
        foreach (var row in rows) items.Add(row.button!);
        items.Add(back);
        var focus = Focus(canvas, list.Return, items.ToArray());
        focus.onLeft = list.PreviousPage;
        focus.onRight = list.NextPage;
        // A greyed row shows its problem whether focused or not, and cannot be played: the keys pass it by.
        focus.skipUnusable = true;
        list.focus = focus;
        list.backButton = back;
        canvas.AddComponent<MenuMusic>();
    }

    private static CustomLevelRow Row(GameRuntime runtime, Transform parent, int index)
    {
        var button = TemplateKit.Button(runtime, $"Custom Level {index + 1}", parent, Top, new Vector2(0, FirstRowY - index * RowStep), RowSize, "");
        var t = button.Transform;
        var pictureObject = TemplateKit.Element(runtime, "Picture", t, new Vector2(0, 0.5f), new Vector2(8, 0), PictureSize, new Vector2(0, 0.5f));
        var picture = TemplateKit.Picture(pictureObject, null);
        picture.PreserveAspect = true;
        var mark = TemplateKit.Element(runtime, "No Picture", pictureObject.Transform, Middle, Vector2.Zero, PictureSize);
        var markText = TemplateKit.Label(mark, "?", TemplateKit.LightInk, TextAlignment.Center, fontScale: 2);
        var name = TemplateKit.Element(runtime, "Name", t, TemplateKit.TopLeft, new Vector2(80, -5), new Vector2(RowSize.X - 88, 14));
        var nameText = TemplateKit.Label(name, "", TemplateKit.DarkInk, TextAlignment.TopLeft);
        // A map's name and problem can be of any length: cut to the row (the whole problem is in the log).
        nameText.CutToFit = true;
        var stats = TemplateKit.Element(runtime, "Stats", t, TemplateKit.TopLeft, new Vector2(80, -21), new Vector2(RowSize.X - 88, 22));
        var statsText = TemplateKit.Label(stats, "", TemplateKit.DarkInk, TextAlignment.TopLeft);
        statsText.CutToFit = true;
        return button.GameObject.AddComponent<CustomLevelRow>(r =>
        {
            r.button = button;
            r.picture = picture;
            r.nameText = nameText;
            r.statsText = statsText;
            r.placeholderMark = markText;
        });
    }
}
