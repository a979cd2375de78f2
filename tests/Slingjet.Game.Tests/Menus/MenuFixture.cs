using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Flow;

namespace Slingjet.Game.Tests.Menus;

/// <summary>
/// The game's own menu scenes over a content folder of our choosing: worlds A and B (levels A-1..A-3 and B-1) and
/// world C in development, the level selections far from the world selection in the scene list, and plain level
/// scenes (checkpoints, a world manager and the game manager) in place of maps.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly string[] Scenes =
        { "MainMenu", "WorldSelect", "Settings", "Intro", "A-1", "A-2", "A-3", "B-1", "ThankYou", "A Levels", "B Levels" };
    public const int A1 = 4, A2 = 5, A3 = 6, B1 = 7;

    public const string ThreeWorlds = """
        [{"worldName":"World A","levelSelection":"A Levels","levelPrefix":"A-"},
         {"worldName":"World B","levelSelection":"B Levels","levelPrefix":"B-"},
         {"worldName":"World C","isInDevelopment":true,"developmentNote":"Being built"}]
        """;

    private static string Catalogue() => "[" + string.Join(",",
        Level("A-1", A1, "Alpha One"), Level("A-2", A2, "Alpha Two"), Level("A-3", A3, "Alpha Three"), Level("B-1", B1, "Beta One")) + "]";

    private static string Level(string scene, int index, string name) =>
        $$"""{"sceneName":"{{scene}}","buildIndex":{{index}},"levelName":"{{name}}","totalAmountOfMainCollectables":3,"totalAmountOfSideCollectables":5}""";

    private readonly string root;

    public MenuWorld(string worlds = ThreeWorlds)
    {
        root = Path.Combine(Path.GetTempPath(), "slingjet-menus-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, LevelCatalogue.FileName), Catalogue());
        File.WriteAllText(Path.Combine(content, WorldCatalogue.FileName), worlds);
        File.WriteAllText(Path.Combine(content, GameSetup.ScenesFile), "[" + string.Join(",", Scenes.Select(s => "\"" + s + "\"")) + "]");
        ContentCopy.Add(content, "sprites", "audio", "fonts", "dialog");
        Log = new GameLog(null, echoToConsole: false);
        Runtime = GameSetup.CreateRuntime(new GamePaths(Path.Combine(root, "data"), Path.Combine(root, "config"), content), Log);
        foreach (var level in new[] { "A-1", "A-2", "A-3", "B-1" }) Runtime.Scenes.RegisterBuilder(level, FlowScenes.Level);
        Runtime.Scenes.SceneLoaded.Subscribe(_ => Loads++);
    }

    public GameRuntime Runtime { get; }
    public GameLog Log { get; }

    /// <summary>Scene loads so far (a double load shows here).</summary>
    public int Loads { get; private set; }

    public string Active => Runtime.Scenes.ActiveScene!.Name;
    public ProgressionManager Progress => ProgressionManager.Instance(Runtime)!;
    public PreferenceStore Prefs => Runtime.Prefs;

    public void Load(string scene)
    {
        Runtime.Scenes.LoadSceneNow(Runtime.Scenes.IndexOf(scene));
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    /// <summary>Runs long enough for a faded load (1 s out) to happen and the next scene to start.</summary>
    public void Settle() => Step(80);

    /// <summary>Presses and lets go of a key: the frame that reads the press, and the one that sees it let go.</summary>
    public void Tap(Key key)
    {
        Runtime.Input.TapKey(key);
        Step(2);
    }

    public T Find<T>() where T : class => Runtime.FindFirst<T>(includeInactive: true)!;

    public UiButton Button(string name) => Runtime.FindByName(name)!.GetComponent<UiButton>()!;

    public IEnumerable<string> Failures => Log.Lines.Where(l => l.Contains(" failed", StringComparison.Ordinal));

    public void Dispose()
    {
        var failures = Failures.ToList();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        if (failures.Count > 0) throw new Xunit.Sdk.XunitException("Components failed:\n" + string.Join("\n", failures));
    }
}
