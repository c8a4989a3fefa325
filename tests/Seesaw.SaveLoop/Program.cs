using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

// Saves the record again and again, the coin count going up by one each time, and prints
// "saved N" once each save is on the disk. Saves run in the background as in the game: each one is
// asked for, and the loop waits for it to land, as quitting does. It starts as the game does (leftovers of a killed run
// are cleaned, the record is read, from the previous copy if need be) and goes on from the coins it finds.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Seesaw.SaveLoop DATA-DIR");
    return 2;
}
var world = Scenes.SeesawGame.CreateWorld(new Scenes.SeesawWorldOptions { DataFolder = args[0], Now = new DateTime(2026, 12, 21, 9, 0, 0), Seed = 1, BackgroundFileWrites = true });
world.Log.AddSink(line => { if (line.Level == Seesaw.Engine.Services.LogLevel.Error) Console.WriteLine("error " + line.Text); });
// The title's controller, as the game starts: its first frame cleans up and reads the record (or saves a new player's).
var gm = GameManager.Of(world)!;
var dm = gm.dm;
world.StepFrame(HeadlessHost.FrameTime);

var stored = dm.ReadLocalStorage();
int coins = stored is null ? 0 : int.Parse(stored._coins, System.Globalization.CultureInfo.CurrentCulture);
Console.WriteLine("ready " + coins + (dm.RestoredFromPrevious ? " restored" : ""));
while (true)
{
    gm.coins = ++coins;
    gm.Save();
    dm.FlushLocalSave(TimeSpan.FromSeconds(30));
    if (gm.IsSaveFailing) { Console.WriteLine("failed " + coins); return 1; }
    Console.WriteLine("saved " + coins);
}
