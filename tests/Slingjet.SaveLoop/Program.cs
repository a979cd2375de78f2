using Slingjet.Engine;
using Slingjet.Game.Progression;

// Saves the record numbered 1, 2, 3, ... (the number is the first level's death count) to the data folder given,
// as the game saves, and prints each number once its save has returned. The kill test stops it at random moments
// and checks that what is found afterwards is the last number printed or the one being saved.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Slingjet.SaveLoop DATA-FOLDER");
    return 2;
}
var store = new SaveStore(args[0], new GameLog(null));
if (store.Load() == null)
{
    Console.Error.WriteLine("no save to start from");
    return 1;
}
var record = new Progression { ID = 16 };
for (int i = 0; i < 12; i++) record.levels.Add(new Level { sceneName = $"W1-{i}", buildIndex = i, levelName = $"Level {i}", unlocked = true });
for (int n = 1; ; n++)
{
    record.levels[0].amountOfDeaths = n;
    if (!store.Save(record)) return 1;
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
