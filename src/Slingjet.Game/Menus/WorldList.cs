/*
 * Builds its rows once, when the scene starts, by walking the progression's levels in their stored
 * order and moving a y offset downwards. Each row's button keeps hold of its level and passes it
 * to GoTo on a click, which leaves through LevelManager, while Return loads the start scene
 * directly. Locked levels still get a row, but their button takes no presses.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>
/// The world list: the catalogue's levels under their worlds' names, unlocked ones playable, and a way back to
/// the start scene.
/// </summary>
public sealed class WorldList : Component
{
    private const int StartSceneIndex = 0;
    private const float RowHeight = 22f;
    private const float WorldGap = 8f;
    private static readonly Vector2 ButtonSize = new(140, 18);

    /// <summary>The panel the list is written into.</summary>
    public Transform? listRoot;

    protected override void OnStart()
    {
        AudioManager.Instance(Runtime)?.StartMenuTrack();
        var progression = ProgressionManager.Instance(Runtime);
        if (progression == null || listRoot == null) return;
        float y = -30;
        string? world = null;
        foreach (var level in progression.progression.levels)
        {
            string name = WorldNameOf(level.sceneName);
            // Only the previous level's world is compared, so a world's levels must stand next to
            // each other in the catalogue or its heading appears again.
            if (name != world)
            {
                world = name;
                // The first heading stays at -30. After a world with two levels y is -96, so the
                // next heading lands at -104.
                if (y < -30) y -= WorldGap;
                var heading = UiParts.Element(Runtime, name, listRoot, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(160, 14));
                UiParts.Label(heading, name, UiParts.LightInk);
                y -= RowHeight;
            }
            var button = UiParts.Button(Runtime, level.sceneName ?? "Level", listRoot, new Vector2(0.5f, 1), new Vector2(0, y), ButtonSize,
                level.levelName ?? level.sceneName ?? "?");
            button.Interactable = level.unlocked;
            var chosen = level;
            button.OnClick.Subscribe(() => GoTo(chosen));
            y -= RowHeight;
        }
    }

    public void GoTo(Level level) =>
        LevelManager.Instance(Runtime)?.LoadScene(StartMenu.SceneIndexOf(Runtime, level), true, true, true);

    public void Return() => Runtime.Scenes.LoadScene(StartSceneIndex);

    /// <summary>"W1-2" belongs to "World 1"; scenes without a world prefix are listed under "Levels".</summary>
    public static string WorldNameOf(string? sceneName)
    {
        if (sceneName is { Length: > 1 } && sceneName[0] == 'W')
        {
            int dash = sceneName.IndexOf('-');
            // "W1-2" has its dash at 2, giving "1"; "W-1" gives an empty string and falls through
            // to "Levels".
            string number = dash > 1 ? sceneName[1..dash] : "";
            // NumberStyles.None accepts digits only, so signs, spaces and numbers too large for an
            // int end up under "Levels"; "W01-2" joins "World 1".
            if (number.Length > 0 && int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                return "World " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return "Levels";
    }
}
