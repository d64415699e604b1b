using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

// Usage: Zembrak.StoreCrashProbe DATA_FOLDER [writes | between | purchases | lock]
//   writes     writes key "n<i>" = i for i = 0, 1, 2, ... and prints "ok <i>" only after SetInt has returned, until
//              it is killed. Every "ok" line is a promise that the write survives the kill.
//   between    starts a purchase ("coins" down, "carpurchased1" = 1) in one batch, prints "between" once the first of
//              the two rows is written and before the batch commits, and waits there to be killed.
//   purchases  buys car 1 to 4 in turn over and over, each a batch of "coins" down by 100 and "bought<i>" = 1,
//              printing "ok <i>" after each; after a kill, coins + 100 x purchases must add up to the start.
//   lock       takes the data folder's lock, prints "locked" and waits to be killed.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: Zembrak.StoreCrashProbe DATA_FOLDER [writes | between | purchases | lock]");
    return 2;
}
string mode = args.Length == 2 ? args[1] : "writes";
if (mode == "lock")
{
    using DataFolderLock held = DataFolderLock.Acquire(args[0]);
    Console.Out.WriteLine("locked");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
}

var log = new MemoryLog();
using SqliteProgressStore store = SqliteProgressStore.Open(args[0], log);
Console.Out.WriteLine("open");
Console.Out.Flush();
switch (mode)
{
    case "writes":
        for (int i = 0; ; i++)
        {
            store.SetInt("n" + i, i);
            // Keep one key that is overwritten, too: the latest acknowledged value must win over older ones.
            store.SetInt("last", i);
            if (Failed())
                return 1;
            Acknowledge(i);
        }
    case "between":
        store.RowWritten = _ =>
        {
            Console.Out.WriteLine("between");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
        store.SetInts((ProgressKeys.Coins, store.GetInt(ProgressKeys.Coins) - 500), (ProgressKeys.CarPurchased1, 1));
        Console.Error.WriteLine("the batch finished without stopping between its rows");
        return 1;
    case "purchases":
        if (store.GetInt("start", -1) < 0)
            store.SetInts(("start", 100_000_000), (ProgressKeys.Coins, 100_000_000));
        for (int i = store.GetInt("purchases"); ; i++)
        {
            store.SetInts((ProgressKeys.Coins, store.GetInt(ProgressKeys.Coins) - 100), ("bought" + i, 1),
                ("purchases", i + 1));
            if (Failed())
                return 1;
            Acknowledge(i);
        }
    default:
        Console.Error.WriteLine($"unknown mode '{mode}'");
        return 2;
}

bool Failed()
{
    if (log.Lines.Count == 0)
        return false;
    Console.Error.WriteLine(log.Lines[0]);
    return true;
}

static void Acknowledge(int i)
{
    Console.Out.WriteLine("ok " + i);
    Console.Out.Flush();
}
