/*
 * Times saving and loading one large record through a SaveStore in a temporary folder. Setup fills
 * the record and saves it once; Save then writes the same unchanged record on every call, and Load
 * reads back what was saved.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slingjet.Engine;
using Slingjet.Game.Progression;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Benchmarks;

/// <summary>Saving (with the flush to disk) and loading a full game's record: 60 levels of 20 collected entries each.</summary>
[MemoryDiagnoser]
public class ProgressionBenchmarks
{
    private const int LevelCount = 60;
    private const int CollectablesPerLevel = 20;

    private string folder = "";
    private SaveStore store = null!;
    private Record record = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "slingjet-bench-" + Guid.NewGuid().ToString("N"));
        store = new SaveStore(folder, new GameLog(null, echoToConsole: false));
        record = new Record { ID = 16, introPlayed = true, pickedUpJetpack = true };
        for (int l = 0; l < LevelCount; l++)
        {
            // Twelve levels make a world: l = 13 gives World2-2, build index 17 and "Level 14",
            // and the last, l = 59, gives World5-12. Completed alternates, so the record holds
            // both values.
            var level = new Level
            {
                sceneName = $"World{l / 12 + 1}-{l % 12 + 1}", buildIndex = l + 4, levelName = $"Level {l + 1}",
                totalAmountOfMainCollectables = CollectablesPerLevel, totalAmountOfSideCollectables = 40, unlocked = true,
                latestCheckpoint = new MinifiedCheckpoint { id = 3, name = "Checkpoint (3)", position = new Vector3(l * 1.25f, 7.5f, 0) },
                amountOfMainCollectables = CollectablesPerLevel, amountOfSideCollectables = 31, amountOfDeaths = l * 3, completed = l % 2 == 0,
            };
            for (int c = 0; c < CollectablesPerLevel; c++)
                level.mainCollectables.Add(new MinifiedMainCollectable { id = c, name = $"MainCollectable ({c})", position = new Vector3(c * 3.1f, -c * 0.7f, 0) });
            record.levels.Add(level);
        }
        // This is the same object as the list's last entry, not a copy. The index throws on an
        // empty list, so LevelCount must be at least 1.
        record.latestLevel = record.levels[^1];
        // Load needs a saved record even when Save is not the benchmark being run.
        store.Save(record);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public bool Save() => store.Save(record);

    [Benchmark]
    public Record? Load() => store.Load();
}
