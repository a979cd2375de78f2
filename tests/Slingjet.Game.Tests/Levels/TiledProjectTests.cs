using System.Text.Json.Nodes;
using System.Xml.Linq;
using Slingjet.Game.Levels;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// The Tiled project file and the object types file are written from the object kinds, so Tiled offers exactly the
/// classes and properties the loader accepts, with the loader's defaults. After changing a kind, write them (and
/// the guide) anew with <c>SLINGJET_WRITE_GUIDE=1 dotnet test tests/Slingjet.Game.Tests --filter TheDesignersGuide</c>.
/// </summary>
public class TiledProjectTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public static TheoryData<string> Files => new() { TiledProject.ProjectFileName, TiledProject.Tiled18ProjectFileName, TiledProject.ObjectTypesFileName };

    private static string Generated(string file) => file switch
    {
        TiledProject.ProjectFileName => TiledProject.ProjectFile(),
        TiledProject.Tiled18ProjectFileName => TiledProject.ProjectFile(forTiled18: true),
        _ => TiledProject.ObjectTypesFile(),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheDesignersGuideTiledFilesAreWrittenFromTheObjectKinds(string file)
    {
        if (Environment.GetEnvironmentVariable("SLINGJET_WRITE_GUIDE") == "1")
        {
            File.WriteAllText(Path.Combine(RepositoryRoot(), "content", file), Generated(file));
            return;
        }
        string shipped = Path.Combine(MapFixture.ShippedContent, file);
        Assert.True(File.Exists(shipped) && File.ReadAllText(shipped) == Generated(file),
            $"content/{file} is out of date with the object kinds; write it anew (see this test's comment).");
    }

    /// <summary>
    /// Tiled's "resolve types and properties" (an export option, and what a designer gets by making each greyed
    /// value their own) writes every member of the class onto the object. The gallery, which has every kind, with
    /// only its required values kept, must then read exactly as it does with the rest left to the game's defaults.
    /// </summary>
    [Fact]
    public void EveryValueTiledShowsForAClassIsTheOneTheGamePlays()
    {
        var project = JsonNode.Parse(TiledProject.ProjectFile())!;
        var members = project["propertyTypes"]!.AsArray()
            .Where(t => (string?)t!["type"] == "class" && t["useAs"]!.AsArray().Any(u => (string?)u == "object"))
            .ToDictionary(t => (string)t!["name"]!, t => t!["members"]!.AsArray());
        Assert.Equal(ObjectClasses.All.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal), members.Keys.OrderBy(n => n, StringComparer.Ordinal));

        Directory.CreateDirectory(Path.Combine(fixture.Content, "levels", "dev"));
        string gallery = Path.Combine(fixture.Content, "levels", "dev", "gallery.tmj");
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(MapFixture.ShippedContent, "levels", "dev", "gallery.tmj")))!.AsObject();
        // The gallery has no fuel: one beside the player start.
        var start = map["layers"]!.AsArray().SelectMany(l => l!["objects"]?.AsArray() ?? new JsonArray()).First(o => ClassOf(o!.AsObject()) == "PlayerStart")!;
        start.Parent!.AsArray().Add(new JsonObject
        {
            ["id"] = 9000, ["name"] = "Gas", ["type"] = "Fuel", ["point"] = true,
            ["x"] = (double)start["x"]! + 16, ["y"] = (double)start["y"]! - 16,
        });
        var objects = map["layers"]!.AsArray().SelectMany(l => l!["objects"]?.AsArray() ?? new JsonArray()).Select(o => o!.AsObject()).ToList();
        foreach (var o in objects)
            if (o["properties"] is JsonArray props && ObjectClasses.Find(ClassOf(o)) is { } spec)
                foreach (var p in props.ToList())
                    if (spec.Properties.Any(s => s.Name == (string?)p!["name"] && !s.Required)) props.Remove(p);
        File.WriteAllText(gallery, map.ToJsonString());
        var plain = Describe(LevelMapLoader.Load(fixture.Paths, gallery));

        int written = 0;
        foreach (var o in objects)
        {
            if (!members.TryGetValue(ClassOf(o), out var list)) continue;
            var props = o["properties"]?.AsArray() ?? (JsonArray)(o["properties"] = new JsonArray());
            foreach (var m in list)
            {
                if (props.Any(p => (string?)p!["name"] == (string?)m!["name"])) continue;
                props.Add(new JsonObject { ["name"] = (string?)m!["name"], ["type"] = (string?)m["type"], ["value"] = m["value"]!.DeepClone() });
                written++;
            }
        }
        File.WriteAllText(gallery, map.ToJsonString());

        var resolved = Describe(LevelMapLoader.Load(fixture.Paths, gallery));

        // Every class with a value to default is in the gallery.
        var defaulted = members.Where(c => c.Value.Any(m => !ObjectClasses.Find(c.Key)!.Properties.Single(p => p.Name == (string?)m!["name"]).Required)).Select(c => c.Key);
        Assert.Empty(defaulted.Except(objects.Select(ClassOf)));
        Assert.True(written >= 25, $"only {written} values were left to the defaults in the gallery");
        Assert.Equal(plain, resolved);
    }

    private static string ClassOf(JsonObject o) => (string?)o["type"] ?? (string?)o["class"] ?? "";

    [Fact]
    public void Tiled18IsToldEveryObjectClassWithTheSamePropertiesAsTheProject()
    {
        var project = JsonNode.Parse(TiledProject.ProjectFile())!["propertyTypes"]!.AsArray();
        var types = XDocument.Parse(TiledProject.ObjectTypesFile()).Root!.Elements("objecttype").ToList();

        Assert.Equal(ObjectClasses.All.Select(c => c.Name), types.Select(t => (string?)t.Attribute("name")));
        foreach (var t in types)
        {
            var cls = project.Single(p => (string?)p!["name"] == (string?)t.Attribute("name") && (string?)p!["type"] == "class")!;
            Assert.Equal(
                cls["members"]!.AsArray().Select(m => $"{m!["name"]} {m["type"]} {Text(m["value"]!)}"),
                t.Elements("property").Select(p => $"{p.Attribute("name")!.Value} {p.Attribute("type")!.Value} {p.Attribute("default")!.Value}"));
        }
    }

    private static string Text(JsonNode v) => v.GetValueKind() == System.Text.Json.JsonValueKind.String ? (string)v! : v.ToJsonString();

    /// <summary>Each object's values; a reference to object 0 is no reference, as when it is left out.</summary>
    private static List<string> Describe(LevelMap level) =>
        level.Objects.Select(o => $"{o.Id} {o.Class} {string.Join("; ", o.Properties.All.Where(p => p.Type != MapPropertyType.Object || p.ObjectId != 0).OrderBy(p => p.Name, StringComparer.Ordinal))}").ToList();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Slingjet.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository (Slingjet.sln) is not above the test folder.");
    }
}
