/*
 * Checks the shipped level catalogue against the shipped scene list, so that a level cannot point
 * at a missing or different scene.
 */
using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Tests.Progression;

public class LevelCatalogueTests
{
    [Fact]
    public void Shipped_catalogue_names_scenes_of_the_scene_list_at_their_build_indices()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var scenes = SceneManager.ParseBuildList(File.ReadAllText(Path.Combine(content, "scenes.json")), "scenes.json");

        var levels = LevelCatalogue.Parse(File.ReadAllText(Path.Combine(content, LevelCatalogue.FileName)));

        Assert.NotEmpty(levels);
        // Levels are looked up by scene name, so two entries with the same name would be
        // ambiguous.
        Assert.Equal(levels.Count, levels.Select(l => l.sceneName).Distinct().Count());
        foreach (var level in levels)
        {
            Assert.False(string.IsNullOrWhiteSpace(level.levelName), $"{level.sceneName} has no level name");
            // The range tests come before the indexing, so a bad index fails with this message
            // instead of an exception.
            Assert.True(level.buildIndex >= 0 && level.buildIndex < scenes.Count && scenes[level.buildIndex] == level.sceneName,
                $"{level.sceneName} is not at build index {level.buildIndex} of scenes.json");
            Assert.True(level.totalAmountOfMainCollectables >= 0 && level.totalAmountOfSideCollectables >= 0);
        }
    }
}
