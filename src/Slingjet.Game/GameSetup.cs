using Slingjet.Engine;

namespace Slingjet.Game;

/// <summary>Creates the runtime for the game: files, the scene list and the builders of every scene.</summary>
public static class GameSetup
{
    public const string ScenesFile = "scenes.json";

    /// <summary>Scene builders written in code, by scene name.</summary>
    private static readonly List<(string Name, Action<GameRuntime> Build)> codeScenes = new();

    /// <summary>Registers a scene built in code (menus, test rooms).</summary>
    public static void RegisterCodeScene(string name, Action<GameRuntime> build)
    {
        codeScenes.RemoveAll(s => s.Name == name);
        codeScenes.Add((name, build));
    }

    /// <summary>Sources of scenes not written in code, such as level maps.</summary>
    private static readonly List<Func<GameRuntime, Func<string, Action<GameRuntime>?>>> providers = new();

    public static void RegisterProvider(Func<GameRuntime, Func<string, Action<GameRuntime>?>> provider) => providers.Add(provider);

    public static GameRuntime CreateRuntime(GamePaths paths, GameLog log, EngineOptions? extra = null)
    {
        var runtime = new GameRuntime(new EngineOptions
        {
            Paths = paths,
            Log = log,
            Prefs = PreferenceStore.InFolder(paths.ConfigFolder, log),
            AudioBackend = extra?.AudioBackend,
        });
        Core.PhysicsSetup.Apply(runtime.Physics);
        runtime.Scenes.LoadBuildList(Path.Combine(paths.ContentFolder, ScenesFile));
        GameScenes.RegisterAll();
        foreach (var (name, build) in codeScenes) runtime.Scenes.RegisterBuilder(name, build);
        foreach (var p in providers) runtime.Scenes.AddProvider(p(runtime));
        // Read now, so damaged dialog content stops the game at start with its message instead of mid-level.
        Dialog.DialogLibrary.Of(runtime);
        return runtime;
    }

    /// <summary>Resolves "--scene NAME|INDEX" to a build index; null with a message when there is no such scene.</summary>
    public static int? ResolveScene(GameRuntime runtime, string nameOrIndex, out string? problem)
    {
        problem = null;
        if (int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            var atIndex = runtime.Scenes.NameAt(index);
            if (atIndex != null && !runtime.Scenes.CanBuild(atIndex))
            {
                problem = $"scene \"{atIndex}\" at build index {index} has no content to build";
                return null;
            }
            if (atIndex != null) return index;
            problem = $"there is no scene at build index {index} (the list has {runtime.Scenes.SceneCount})";
            return null;
        }
        int found = runtime.Scenes.IndexOf(nameOrIndex);
        if (found >= 0 && !runtime.Scenes.CanBuild(nameOrIndex))
        {
            problem = $"scene \"{nameOrIndex}\" has no content to build";
            return null;
        }
        if (found >= 0) return found;
        problem = $"there is no scene named \"{nameOrIndex}\" (scenes: {string.Join(", ", runtime.Scenes.BuildList)})";
        return null;
    }
}
