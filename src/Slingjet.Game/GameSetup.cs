using Slingjet.Engine;

namespace Slingjet.Game;

/// <summary>Creates the runtime of a game: files, the scene list and the builders of every scene.</summary>
public static class GameSetup
{
    public const string ScenesFile = "scenes.json";

    /// <summary>
    /// A runtime for one game: its files, the scene list, and the builders of the definition's scenes (the shipped
    /// game's unless another is given); level scenes are built from their map files. Progress is kept in
    /// <paramref name="saves"/> when given (an in-memory store for runs that are not play), else in the save file.
    /// </summary>
    public static GameRuntime CreateRuntime(GamePaths paths, GameLog log, EngineOptions? extra = null, GameDefinition? definition = null,
        Progression.ISaveStore? saves = null)
    {
        definition ??= GameDefinition.Shipped;
        var runtime = new GameRuntime(new EngineOptions
        {
            Paths = paths,
            Log = log,
            Prefs = paths.CanWrite ? PreferenceStore.InFolder(paths.ConfigFolder, log) : new PreferenceStore(null, log),
            AudioBackend = extra?.AudioBackend,
            Seed = extra?.Seed,
        });
        Core.PhysicsSetup.Apply(runtime.Physics);
        runtime.Scenes.LoadBuildList(ContentFile.Confine(paths, ScenesFile));
        runtime.Services.Set(definition);
        if (saves != null) Progression.SaveStores.Use(runtime, saves);
        foreach (var (name, build) in definition.CodeScenes) runtime.Scenes.RegisterBuilder(name, build);
        // Every world's level selection, named in the world list.
        runtime.Scenes.AddProvider(name => LevelSelectScene.BuilderFor(runtime, name));
        runtime.Scenes.AddProvider(name => Levels.LevelScenes.BuilderFor(runtime.Paths, name));
        // Read now, so damaged dialog content stops the game at start with its message instead of mid-level.
        Dialog.DialogLibrary.Of(runtime);
        // The player's key and controller bindings, before the first frame reads them.
        Controls.ControlBindings.Of(runtime);
        Controls.Assists.Of(runtime);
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
        // A player's own level ("custom:FILE") and their list are scenes added when first asked for.
        if (nameOrIndex == Levels.CustomLevels.SelectionScene) return Levels.CustomLevels.SelectionIndex(runtime);
        if (Levels.CustomLevels.IsCustomScene(nameOrIndex))
        {
            string file = Path.Combine(Levels.LevelMapLoader.CustomLevelsFolder(runtime.Paths), nameOrIndex[Levels.CustomLevels.ScenePrefix.Length..]);
            if (Path.GetDirectoryName(file) != Levels.LevelMapLoader.CustomLevelsFolder(runtime.Paths) || !Levels.CustomLevels.Files(runtime.Paths).Contains(file))
            {
                problem = $"there is no level \"{Path.GetFileName(file)}\" in {Path.GetDirectoryName(file)}";
                return null;
            }
            var level = Levels.CustomLevels.Examine(runtime, file);
            if (level.Playable) return Levels.CustomLevels.SceneIndex(runtime, level);
            problem = level.Problem;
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
