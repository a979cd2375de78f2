using System.Text.Json;
using Slingjet.Engine;
using Slingjet.Game.Levels;

namespace Slingjet.Game.Tests.Levels;

/// <summary>The levels that ship: each loads and checks, uses what a level needs, and agrees with the catalogue.</summary>
public class ShippedLevelTests
{
    private static GamePaths Paths => new(Path.GetTempPath(), Path.GetTempPath(), MapFixture.ShippedContent);

    /// <summary>
    /// Ordinal sorting keeps the order the same on every machine, which the exact comparison of
    /// names below relies on.
    /// </summary>
    private static string[] LevelNames() =>
        Directory.GetFiles(Path.Combine(MapFixture.ShippedContent, "levels"), "*.tmj")
            .Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public static TheoryData<string> ShippedLevels() => new(LevelNames());

    /// <summary>
    /// The path is relative to the content folder, and a map that the loader refuses throws here,
    /// failing whichever test asked for it.
    /// </summary>
    private static LevelMap Load(string name) =>
        LevelMapLoader.Load(Paths, Path.Combine("levels", name + LevelMapLoader.MapExtension), new LevelFactoryTable());

    /// <summary>
    /// The list is exact, so adding, removing or renaming a map means changing it here too.
    /// </summary>
    [Fact]
    public void TwoWorldsOfFiveLevelsShip() =>
        Assert.Equal(new[] { "W1-1", "W1-2", "W1-3", "W1-4", "W1-5", "W2-1", "W2-2", "W2-3", "W2-4", "W2-5" }, LevelNames());

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelLoadsAndHasWhatALevelNeeds(string name)
    {
        var map = Load(name);

        Assert.True(map.ObjectsOfClass(ObjectClasses.Room).Count >= 2, "several rooms");
        Assert.True(map.ObjectsOfClass(ObjectClasses.RoomEntrance).Count >= 2, "entrances");
        Assert.True(map.ObjectsOfClass(ObjectClasses.Checkpoint).Count >= 2, "two or more checkpoints");
        Assert.Equal(3, map.ObjectsOfClass(ObjectClasses.MainCollectable).Count);
        Assert.NotEmpty(map.ObjectsOfClass(ObjectClasses.Coin));
        // World 1 teaches fuel; world 2 moves the player with its own objects and may do without.
        if (name.StartsWith("W1-", StringComparison.Ordinal)) Assert.NotEmpty(map.ObjectsOfClass(ObjectClasses.Fuel));
        Assert.Single(map.ObjectsOfClass(ObjectClasses.PlayerStart));
        var finish = Assert.Single(map.ObjectsOfClass(ObjectClasses.Finish));
        // The finish must refer to an actual object as its rocket; having a finish alone isn't
        // enough.
        Assert.NotNull(finish.Properties.GetObject("rocket"));
        // Requiring filled cells keeps an empty layer of the right kind from counting.
        Assert.Contains(map.TileLayers, l => l.Kind == TileLayerKind.Hazards && l.FilledCount > 0);
        Assert.Contains(map.TileLayers, l => l.Kind == TileLayerKind.Ground && l.FilledCount > 0);

        // The player starts inside the room of the initial checkpoint, and every checkpoint lies in some room.
        var rooms = map.ObjectsOfClass(ObjectClasses.Room);
        var start = map.FirstOfClass(ObjectClasses.PlayerStart)!;
        // One and the same room has to hold both points; a start in one room and the checkpoint in
        // another fails.
        Assert.Contains(rooms, r => LevelMapValidator.Contains(r, start.Position) && LevelMapValidator.Contains(r, map.InitialCheckpoint!.Position));
        foreach (var cp in map.ObjectsOfClass(ObjectClasses.Checkpoint))
            Assert.Contains(rooms, r => LevelMapValidator.Contains(r, cp.Position));
    }

    [Fact]
    public void TheSceneListAndTheCatalogueAgreeWithTheMaps()
    {
        // The scene list is a plain array of names, and a scene's position in it, counted from 0,
        // is its build index.
        var scenes = JsonSerializer.Deserialize<List<string>>(File.ReadAllText(Path.Combine(MapFixture.ShippedContent, "scenes.json")))!;
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(MapFixture.ShippedContent, "levels.json")));

        foreach (var name in LevelNames())
        {
            // Single fails when the level has no catalogue record and also when it has two.
            var record = catalogue.RootElement.EnumerateArray().Single(l => l.GetProperty("sceneName").GetString() == name);
            Assert.Equal(scenes.IndexOf(name), record.GetProperty("buildIndex").GetInt32());
            var map = Load(name);
            // The totals in the catalogue are written by hand or tool apart from the map, so
            // placing one more coin in a map needs the matching total raised by one.
            Assert.Equal(map.ObjectsOfClass(ObjectClasses.MainCollectable).Count, record.GetProperty("totalAmountOfMainCollectables").GetInt32());
            Assert.Equal(map.ObjectsOfClass(ObjectClasses.Coin).Count, record.GetProperty("totalAmountOfSideCollectables").GetInt32());
            Assert.Equal(map.Properties.GetString(ObjectClasses.MapLevelName), record.GetProperty("levelName").GetString());
        }
    }

    /// <summary>
    /// Covers the last level of each world and a neighbour that must not carry the flag.
    /// </summary>
    [Theory]
    [InlineData("W1-4", false)]
    [InlineData("W1-5", true)]
    [InlineData("W2-1", false)]
    [InlineData("W2-5", true)]
    public void OnlyTheLastLevelOfAWorldEndsIt(string level, bool ends) =>
        Assert.Equal(ends, Load(level).FirstOfClass(ObjectClasses.Finish)!.Properties.GetBool("endOfWorld"));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelPassesEveryCheckWithoutAWarning(string name)
    {
        // All a designer's check lists for the map as it ships: a warning left in a shipped level teaches designers
        // to read past them.
        var lines = LevelMapLoader.Examine(Paths, Path.Combine(MapFixture.ShippedContent, "levels", name + LevelMapLoader.MapExtension), new LevelFactoryTable())
            .Select(p => $"{p.Severity}: {p.Message}");
        Assert.Empty(lines);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryFinishRocketHasOpenSkyAboveIt(string name)
    {
        // The rocket climbs straight up out of the room: a ceiling over it would have it fly through rock. Above
        // the room's top edge no camera looks (a level below another room closes its rocket's hatch there, so the
        // pilot cannot fly up out of every room).
        var map = Load(name);
        var rocket = map.FirstOfClass(ObjectClasses.FinishRocket)!;
        int col = (int)(rocket.X / map.TileWidth), row = (int)(rocket.Y / map.TileWidth);
        var room = map.ObjectsOfClass(ObjectClasses.Room).Single(r => LevelMapValidator.Contains(r, rocket.Position));
        int top = (int)(room.Y / map.TileHeight);
        var solid = map.TileLayers.Where(l => l.Kind is TileLayerKind.Ground or TileLayerKind.Metal or TileLayerKind.Hazards);
        var over = from layer in solid
                   from y in Enumerable.Range(top, row - top)
                   from x in new[] { col - 1, col, col + 1 }
                   where !layer[x, y].IsEmpty
                   select (layer.Name, x, y);
        Assert.Empty(over);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheHopHintPointsFromThePilotTowardTheJetpack(string name)
    {
        // The pilot starts over the map's initial checkpoint, not at its start spot, and a tap hops toward the side
        // tapped: a hand on the far side of the pilot would teach the first hop away from the jetpack.
        var map = Load(name);
        var hand = map.FirstOfClass(ObjectClasses.TouchTutorialHand);
        var jetpack = map.FirstOfClass(ObjectClasses.JetpackPickup);
        // A level without a hint or without a jetpack has nothing to compare and passes.
        if (hand == null || jetpack == null) return;
        var spawn = map.InitialCheckpoint!;
        // X is the checkpoint's left edge, so half the width is added to reach its middle.
        float pilotX = spawn.X + spawn.Width / 2;
        // Only the side matters, not the distance. A hand exactly above the pilot has sign 0 and
        // fails unless the jetpack is there too.
        Assert.True(Math.Sign(hand.X - pilotX) == Math.Sign(jetpack.X - pilotX),
            $"the hop hint at x {hand.X} is on the other side of the pilot (x {pilotX}) from the jetpack (x {jetpack.X})");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EachLevelNamesItsWorld(string name) =>
        Assert.Equal(name.StartsWith("W1-", StringComparison.Ordinal) ? "The Lantern Line" : "Marlo's Stations", Load(name).Properties.GetString("worldName"));

    [Fact]
    public void TheDesignersGuideDocumentsEveryClassPropertyAndLayerKind()
    {
        string guide = File.ReadAllText(Path.Combine(MapFixture.ShippedContent, "README.md"));
        // Gaps are collected rather than asserted one at a time, so a single run lists them all.
        var missing = new List<string>();
        foreach (var spec in ObjectClasses.All)
        {
            // The backticks are part of the search, so a name that merely occurs inside a longer
            // word or in running text doesn't count as documented.
            if (!guide.Contains($"`{spec.Name}`")) missing.Add(spec.Name);
            foreach (var p in spec.Properties)
                if (!guide.Contains($"`{p.Name}`")) missing.Add($"{spec.Name}.{p.Name}");
        }
        foreach (var p in ObjectClasses.MapProperties)
            if (!guide.Contains($"`{p.Name}`")) missing.Add($"map.{p.Name}");
        foreach (var kind in Enum.GetNames<TileLayerKind>())
            if (!guide.Contains($"`{kind}`")) missing.Add($"layer {kind}");
        Assert.Empty(missing);
    }

    /// <summary>
    /// The guide's object classes are written from the kinds' own declarations, so it cannot drift from what the
    /// loader accepts. After changing a kind, write the guide anew with
    /// <c>SLINGJET_WRITE_GUIDE=1 dotnet test tests/Slingjet.Game.Tests --filter TheDesignersGuide</c>.
    /// </summary>
    [Fact]
    public void TheDesignersGuideShowsEveryObjectKindAsDeclared()
    {
        string shipped = Path.Combine(MapFixture.ShippedContent, "README.md");
        string guide = File.ReadAllText(shipped);
        // The section generated from the declarations is put in place of the one in the guide; if
        // the text comes out unchanged, the guide is up to date.
        string? written = DesignersGuide.WithSection(guide, DesignersGuide.ObjectClassesSection());
        Assert.NotNull(written); // the markers are in place

        if (Environment.GetEnvironmentVariable("SLINGJET_WRITE_GUIDE") == "1")
        {
            // Writing goes to the guide under the repository root. That file is read again first,
            // so the text around the generated section is kept, and the test returns without
            // comparing.
            string source = Path.Combine(RepositoryRoot(), "content", "README.md");
            File.WriteAllText(source, DesignersGuide.WithSection(File.ReadAllText(source), DesignersGuide.ObjectClassesSection()));
            return;
        }
        Assert.True(guide == written, "content/README.md is out of date with the object kinds; write it anew (see this test's comment).");
    }

    /// <summary>
    /// Climbs from the folder the tests run in to the nearest one holding the solution file; past
    /// the drive's root the parent is null and the search ends in the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Slingjet.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository (Slingjet.sln) is not above the test folder.");
    }
}
