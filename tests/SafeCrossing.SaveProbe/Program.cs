using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;

// Usage: SafeCrossing.SaveProbe DATA_DIR [SAVES]
// Owns DATA_DIR as the game does, prints "opened N" with the count found in its progress file,
// then saves N+1, N+2, ... as fast as it can, printing "saved K" once each save has returned
// success, until SAVES saves are done (for ever without SAVES) or it is killed. Every save also
// writes ten level flags made from the count, so a file that mixes two saves is caught.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: SafeCrossing.SaveProbe DATA_DIR [SAVES]");
    return 2;
}
var folder = args[0];
var saves = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
Log.AddSink(new StandardErrorSink());
Directory.CreateDirectory(folder);
using var owner = DataFolderLock.TryTake(folder, out var problem);
if (owner is null)
{
    Console.Error.WriteLine(problem);
    return 3;
}
var store = new KeyValueStore(Path.Combine(folder, "progress.json"));
var count = store.GetInt("COUNT");
var flags = store.GetString("LEVELS_COMPLETED");
if (store.HasKey("COUNT") && flags != Flags(count))
{
    Console.Error.WriteLine($"mixed file: COUNT {count} with flags {flags}");
    return 4;
}
Console.Out.WriteLine($"opened {count}");
Console.Out.Flush();
for (var i = 0; i < saves; i++)
{
    count++;
    store.SetInt("COUNT", count);
    store.SetString("LEVELS_COMPLETED", Flags(count));
    if (!store.Save()) return 5;
    Console.Out.WriteLine($"saved {count}");
    Console.Out.Flush();
}
return 0;

static string Flags(int count) => string.Concat(Enumerable.Range(0, 10).Select(i => ((count >> i) & 1) == 1 ? "1." : "0."));
