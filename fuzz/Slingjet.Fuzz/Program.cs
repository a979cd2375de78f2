using System.Text;
using Slingjet.Engine.Json;
using SharpFuzz;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Progression;

// One input per run from AFL: "map" reads it as content/levels/fuzz.tmj (with the shipped tileset beside it),
// "save" as data.json. The loader's own refusals are expected; any other exception is a crash AFL keeps.
// Without AFL (no __AFL_SHM_ID), each file named after the target is run once, to try a crash found earlier.
string target = args.Length > 0 ? args[0] : "";
Action<byte[]> run = target switch
{
    "map" => MapTarget(),
    "save" => bytes =>
    {
        try { SaveFileReader.ReadProgression(bytes); }
        catch (JsonReadException) { }
    },
    _ => throw new ArgumentException("usage: Slingjet.Fuzz map|save [FILE...]"),
};
if (Environment.GetEnvironmentVariable("__AFL_SHM_ID") == null && args.Length > 1)
{
    foreach (var file in args.Skip(1)) run(File.ReadAllBytes(file));
    Console.WriteLine($"{args.Length - 1} inputs read without a crash");
    return;
}
Fuzzer.OutOfProcess.Run(stream =>
{
    using var buffer = new MemoryStream();
    stream.CopyTo(buffer);
    run(buffer.ToArray());
});

static Action<byte[]> MapTarget()
{
    string content = Path.Combine(AppContext.BaseDirectory, "content");
    var paths = new GamePaths(Path.GetTempPath(), Path.GetTempPath(), content);
    string file = Path.Combine(content, "levels", "fuzz.tmj");
    var factories = new LevelFactoryTable();
    return bytes =>
    {
        try { LevelMapLoader.Parse(paths, file, Encoding.UTF8.GetString(bytes), factories); }
        catch (MapException) { }
    };
}
