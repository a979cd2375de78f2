using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Levels;

namespace Slingjet.Benchmarks;

/// <summary>
/// The object benchmark map (content/levels/dev/bench.tmj: ten of every moving kind in one room) laid side by side a
/// number of times and loaded as a level, headless, with no input: what the scale benchmarks run.
/// </summary>
internal sealed class ObjectScaleBench
{
    private const string Scene = "ScaleBench";
    private const int WarmUpFrames = 120;

    // The kinds repeated in every copy; the player's start, the checkpoint and the tutorial stay single.
    private static readonly HashSet<string> Repeated = new() { "Teleporter", "Booster", "Cannon", "Swinging", "Rotator" };

    private string root = "";
    private string mapFile = "";
    private int sceneIndex;

    public GameRuntime Runtime { get; private set; } = null!;

    public void Setup(int copies)
    {
        root = Path.Combine(Path.GetTempPath(), "slingjet-bench-scale-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var paths = new GamePaths(Path.Combine(root, "data"), Path.Combine(root, "config"), content);
        // Beside the original, so the map's tileset reference resolves the same way.
        mapFile = Path.Combine(content, "levels", "dev", $"bench-x{copies}-{Guid.NewGuid():N}.tmj");
        File.WriteAllText(mapFile, Tiled(Path.Combine(content, "levels", "dev", "bench.tmj"), copies));
        var map = LevelMapLoader.Load(paths, mapFile);
        Runtime = GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false));
        Runtime.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        Runtime.Scenes.RegisterBuilder(Scene, rt => LevelSceneBuilder.Build(rt, map));
        Runtime.Scenes.SetBuildList(new List<string>(Runtime.Scenes.BuildList) { Scene });
        sceneIndex = Runtime.Scenes.SceneCount - 1;
        LoadScene();
        for (int i = 0; i < WarmUpFrames; i++) Runtime.Frame(GameTime.FixedStep);
    }

    public void Cleanup()
    {
        File.Delete(mapFile);
        Directory.Delete(root, recursive: true);
    }

    /// <summary>The level's whole load and its first frame (every object's start step).</summary>
    public int LoadScene()
    {
        Runtime.Scenes.LoadSceneNow(sceneIndex);
        Runtime.Frame(GameTime.FixedStep);
        return Runtime.Objects.Count;
    }

    /// <summary>The map with its tile layers, its room and its repeated objects copied <paramref name="copies"/> times to the right.</summary>
    internal static string Tiled(string file, int copies)
    {
        var map = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        int width = (int)map["width"]!, height = (int)map["height"]!, tile = (int)map["tilewidth"]!;
        int nextId = (int)map["nextobjectid"]!;
        foreach (var layer in map["layers"]!.AsArray())
        {
            if ((string?)layer!["type"] == "tilelayer")
            {
                var data = layer["data"]!.AsArray().Select(v => (int)v!).ToArray();
                var tiled = new JsonArray();
                for (int row = 0; row < height; row++)
                    for (int c = 0; c < copies; c++)
                        for (int x = 0; x < width; x++) tiled.Add(data[row * width + x]);
                layer["data"] = tiled;
                layer["width"] = width * copies;
                continue;
            }
            var objects = layer["objects"]!.AsArray();
            if ((string?)layer["name"] == "Rooms")
            {
                foreach (var room in objects) room!["width"] = (double)room["width"]! * copies;
                continue;
            }
            var originals = objects.Select(o => o!.AsObject()).Where(o => Repeated.Contains((string)o["type"]!)).ToList();
            for (int c = 1; c < copies; c++)
                foreach (var original in originals)
                {
                    var copy = original.DeepClone().AsObject();
                    int offset = c * nextId;
                    copy["id"] = (int)copy["id"]! + offset;
                    copy["x"] = (double)copy["x"]! + c * width * tile;
                    if (copy["properties"] is JsonArray properties)
                        foreach (var p in properties)
                            if ((string?)p!["type"] == "object" && (int)p["value"]! != 0) p["value"] = (int)p["value"]! + offset;
                    objects.Add(copy);
                }
        }
        map["width"] = width * copies;
        map["nextobjectid"] = copies * nextId + 1;
        return map.ToJsonString();
    }
}
