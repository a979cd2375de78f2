using Slingjet.Engine;
using Slingjet.Game.Levels;

namespace Slingjet.Game;

/// <summary>
/// What the game is, as opposed to the state of one game: the scenes written in code, the level-object table
/// (object kinds and level set-ups) and the maps read so far. Built once, read-only afterwards, and handed to
/// every runtime the game creates, so any number of runtimes on any threads share it safely.
/// </summary>
public sealed class GameDefinition
{
    private static readonly Lazy<GameDefinition> shipped = new(BuildShipped, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, Action<GameRuntime>> codeScenes;

    public GameDefinition(IEnumerable<KeyValuePair<string, Action<GameRuntime>>> codeScenes, LevelFactoryTable objects)
    {
        this.codeScenes = new Dictionary<string, Action<GameRuntime>>(codeScenes, StringComparer.Ordinal);
        Objects = objects.Freeze();
        Maps = new LevelMapCache(Objects);
    }

    /// <summary>The game as it ships; built on first use, once, whichever thread asks first.</summary>
    public static GameDefinition Shipped => shipped.Value;

    /// <summary>The definition a runtime was created with; the shipped one for runtimes made without one (tests).</summary>
    public static GameDefinition Of(GameRuntime runtime) => runtime.Services.Get<GameDefinition>() ?? Shipped;

    /// <summary>Scenes built in code (menus, test rooms), by scene name.</summary>
    public IReadOnlyDictionary<string, Action<GameRuntime>> CodeScenes => codeScenes;

    /// <summary>The level-object factories and level set-ups (read-only).</summary>
    public LevelFactoryTable Objects { get; }

    /// <summary>Maps already read and checked against <see cref="Objects"/>, reused while their file is unchanged.</summary>
    public LevelMapCache Maps { get; }

    private static GameDefinition BuildShipped()
    {
        var objects = new LevelFactoryTable();
        ObjectKinds.RegisterInto(objects);
        objects.RegisterSetup(WorldManagerTemplate.SetupKey, WorldManagerTemplate.SetUpLevel);
        objects.RegisterSetup(GameManagerTemplate.Setup, static (runtime, _) => GameManagerTemplate.AddGameManager(runtime));
        return new GameDefinition(GameScenes.All, objects);
    }
}
