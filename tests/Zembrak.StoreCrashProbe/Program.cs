using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

// Usage: Zembrak.StoreCrashProbe DATA_FOLDER
// Writes key "n<i>" = i for i = 0, 1, 2, ... and prints "ok <i>" only after SetInt has returned, until it is killed.
// Every "ok" line is a promise that the write survives the kill.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zembrak.StoreCrashProbe DATA_FOLDER");
    return 2;
}

var log = new MemoryLog();
using SqliteProgressStore store = SqliteProgressStore.Open(args[0], log);
Console.Out.WriteLine("open");
Console.Out.Flush();
for (int i = 0; ; i++)
{
    store.SetInt("n" + i, i);
    // Keep one key that is overwritten, too: the latest acknowledged value must win over older ones.
    store.SetInt("last", i);
    if (log.Lines.Count > 0)
    {
        Console.Error.WriteLine(log.Lines[0]);
        return 1;
    }
    Console.Out.WriteLine("ok " + i);
    Console.Out.Flush();
}
