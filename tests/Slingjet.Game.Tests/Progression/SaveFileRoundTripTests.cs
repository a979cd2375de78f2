/*
 * Checks on random records that saving and loading lose nothing and that a second save gives the
 * same bytes. Small generators for text, positions, collectables and checkpoints build up to whole
 * levels and records, which the single test samples. Static fields are initialised from top to
 * bottom, so each generator must stand below the ones it uses, or it would be built from null. The
 * text generator leaves out surrogate code points, because Rune rejects them.
 */
using System.Numerics;
using System.Text;
using CsCheck;
using Slingjet.Game.Progression;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Game.Tests.Progression;

public class SaveFileRoundTripTests
{
    // Text of any Unicode scalar values, weighted towards the characters that need escapes or several UTF-8 bytes.
    private static readonly Gen<string?> Text =
        Gen.Frequency(
                (4, Gen.Int[0x20, 0x7E]),
                (2, Gen.Int[0, 0x1F]),
                (1, Gen.OneOf(Gen.Const((int)'"'), Gen.Const((int)'\\'), Gen.Const(0x7F))),
                (2, Gen.Int[0x80, 0xD7FF]),
                (1, Gen.Int[0xE000, 0xFFFF]),
                (1, Gen.Int[0x10000, 0x10FFFF]))
            .List[0, 12]
            .Select(codePoints => string.Concat(codePoints.Select(cp => new Rune(cp).ToString())))
            .Null(0.1);

    private static readonly Gen<Vector3> Position =
        Gen.Select(Gen.Float, Gen.Float, Gen.Float, (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<MinifiedMainCollectable> Collectable =
        Gen.Select(Gen.Int, Text, Position, (id, name, position) => new MinifiedMainCollectable { id = id, name = name, position = position });

    /// <summary>
    /// A null name inside the taken list is turned into an empty string, while the checkpoint's own
    /// name may stay null. About four in ten checkpoints are null.
    /// </summary>
    private static readonly Gen<MinifiedCheckpoint?> Checkpoint =
        Gen.Select(Gen.Int, Text, Position, Gen.Int.List[0, 3], Text.Select(t => t ?? "").List[0, 3],
            (id, name, position, stars, coins) => new MinifiedCheckpoint
            {
                id = id, name = name, position = position, mainCollectablesTaken = stars, sideCollectablesTaken = coins,
            }).Null(0.4);

    /// <summary>
    /// The fields come as two tuples of six, matched by position. Several neighbours are plain
    /// ints, so a swapped pair would still compile; keep the generators and the ItemN uses in step.
    /// </summary>
    private static readonly Gen<Level> Level =
        Gen.Select(Gen.Select(Text, Gen.Int, Text, Gen.Int, Gen.Int, Gen.Bool),
                   Gen.Select(Collectable.List[0, 4], Checkpoint, Gen.Int, Gen.Int, Gen.Int, Gen.Bool),
                   (catalogue, progress) => new Level
                   {
                       sceneName = catalogue.Item1, buildIndex = catalogue.Item2, levelName = catalogue.Item3,
                       totalAmountOfMainCollectables = catalogue.Item4, totalAmountOfSideCollectables = catalogue.Item5, unlocked = catalogue.Item6,
                       mainCollectables = progress.Item1, latestCheckpoint = progress.Item2, amountOfMainCollectables = progress.Item3,
                       amountOfSideCollectables = progress.Item4, amountOfDeaths = progress.Item5, completed = progress.Item6,
                   });

    /// <summary>
    /// The latest level is drawn on its own and need not match an entry in levels; about half the
    /// time it is null.
    /// </summary>
    private static readonly Gen<Record> Progression =
        Gen.Select(Level.List[0, 5], Gen.Bool, Gen.Bool, Gen.Bool, Level.Null(0.5), Gen.Int,
            (levels, jetpack, tutorial, intro, latest, id) => new Record
            {
                levels = levels, pickedUpJetpack = jetpack, displayedTutorial = tutorial, introPlayed = intro, latestLevel = latest, ID = id,
            });

    [Fact]
    public void Any_record_written_then_read_is_field_equal()
    {
        Progression.Sample(record =>
        {
            var writer = new SaveFileWriter();
            // Kept as an array of its own, because the same writer is used again below before the
            // two results are compared.
            var text = writer.Write(record).ToArray();
            var read = SaveFileReader.ReadProgression(text);

            Records.AssertEqual(record, read);
            // Writing what was read gives the same bytes: nothing is reformatted on the way.
            Assert.Equal(text, writer.Write(read).ToArray());
        }, iter: 500, threads: 1);
    }
}
