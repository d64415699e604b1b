using Zembrak.Game.Data;
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Tweens;

// Usage: Zembrak.StoreCrashProbe DATA_FOLDER [writes | between | purchases | garage | lock]
//   writes     writes key "n<i>" = i for i = 0, 1, 2, ... and prints "ok <i>" only after SetInt has returned, until
//              it is killed. Every "ok" line is a promise that the write survives the kill.
//   between    starts a purchase ("coins" down, "carpurchased1" = 1) in one batch, prints "between" once the first of
//              the two rows is written and before the batch commits, and waits there to be killed.
//   purchases  buys car 1 to 4 in turn over and over, each a batch of "coins" down by 100 and "bought<i>" = 1,
//              printing "ok <i>" after each; after a kill, coins + 100 x purchases must add up to the start.
//   garage     the menu scene's garage on the store: buys cars 1 to 4 through its purchase buttons' handlers, then
//              gives them back in one batch that also counts "rounds", and again, printing "bought <n>" after each
//              purchase. After a kill, "coins" + the prices of the owned cars + rounds x all four prices must add up
//              to the "start" balance the caller stored.
//   lock       takes the data folder's lock, prints "locked" and waits to be killed.
//   preferences  saves preferences.json over and over through the game's own writer, the master volume and the
//              window width counting up, printing "ok <i>" after each save; after a kill the file must be whole.
//   preferences-at STEP  saves the preferences once (width 1), then again (width 2), and at STEP of that second
//              save (written, synced, renamed, foldersynced) prints "at STEP" and waits to be killed.
if (args.Length is < 1 or > 3)
{
    Console.Error.WriteLine("usage: Zembrak.StoreCrashProbe DATA_FOLDER "
        + "[writes | between | purchases | garage | lock | preferences | preferences-at STEP]");
    return 2;
}
string mode = args.Length >= 2 ? args[1] : "writes";
if (mode.StartsWith("preferences", StringComparison.Ordinal))
    return PreferencesMode(args[0], mode, args.Length == 3 ? args[2] : "");
if (mode == "lock")
{
    using DataFolderLock held = DataFolderLock.Acquire(args[0]);
    Console.Out.WriteLine("locked");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
}

var log = new MemoryLog();
using SqliteProgressStore store = SqliteProgressStore.Open(args[0], log, () => DateTimeOffset.UtcNow);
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
    case "garage":
        return Garage(store);
    default:
        Console.Error.WriteLine($"unknown mode '{mode}'");
        return 2;
}

static int Garage(SqliteProgressStore store)
{
    var session = new GameSession(store, new MemoryLog());
    // the menu's panels tween in, as when the game starts
    TweenEngine.Install(session);
    session.Provide(Tuning.Load(Path.Combine(AppContext.BaseDirectory, "data", Tuning.FileName)));
    session.Scenes.Register(SceneNames.Tutorial, static _ => { });
    session.Scenes.Register(SceneNames.Gameplay, static _ => { });
    FrontEndScenes.Register(session);
    session.Scenes.LoadNow(FrontEndScenes.Menu);
    var host = new HeadlessHost(session);
    host.Frame();
    GameManagerMM menu = session.Scenes.Current!.FindComponent<GameManagerMM>()!;
    menu.playButton();
    host.Frame();
    GarageUpdation garage = menu.GaragePanel.GetComponent<GarageUpdation>()!;
    Console.Out.WriteLine("prices " + string.Join(",", garage.prices));
    Console.Out.Flush();
    Action[] purchases = garage.PurchaseHandlers();
    for (long n = 0; ;)
    {
        for (int car = 0; car < GarageUpdation.CarCount - 1; car++)
            garage.leftButton();
        for (int car = 1; car < GarageUpdation.CarCount; car++)
        {
            garage.rightButton();
            // the purchase button shows only while the car is not owned, as after a restart some are
            if (GarageUpdation.IsOwned(store, car))
                continue;
            int before = store.GetInt(ProgressKeys.Coins);
            purchases[car - 1]();
            if (store.GetInt(ProgressKeys.Coins) == before)
            {
                Console.Error.WriteLine("out of coins");
                return 1;
            }
            Console.Out.WriteLine("bought " + ++n);
            Console.Out.Flush();
        }
        store.SetInts((ProgressKeys.CarPurchased1, 0), (ProgressKeys.CarPurchased2, 0),
            (ProgressKeys.CarPurchased3, 0), (ProgressKeys.CarPurchased4, 0), ("rounds", store.GetInt("rounds") + 1));
    }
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

static int PreferencesMode(string folder, string mode, string stopAt)
{
    // the settings panel's save: every choice through the game's own keys, the difficulty beside them
    var log = new MemoryLog();
    PreferencesFile file = PreferencesFile.Open(folder, log, () => DateTimeOffset.UtcNow);
    file.Set("difficulty", "veteran");
    var store = new PreferenceStore(file, ZembrakSettings.Defaults, log);
    static Preferences Numbered(Preferences p, int i) => p with
    {
        Audio = new AudioPreferences { Master = i % 101 },
        Display = new DisplayPreferences { WindowWidth = i },
    };
    if (mode == "preferences")
    {
        for (int i = 1; ; i++)
        {
            store.Change(p => Numbered(p, i));
            if (log.Lines.Count > 0)
            {
                Console.Error.WriteLine(log.Lines[0]);
                return 1;
            }
            Acknowledge(i);
        }
    }
    store.Change(p => Numbered(p, 1));
    file.Step = step =>
    {
        if (!step.ToString().Equals(stopAt, StringComparison.OrdinalIgnoreCase))
            return;
        Console.Out.WriteLine("at " + stopAt);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    };
    store.Change(p => Numbered(p, 2));
    Console.Error.WriteLine($"the save never reached step '{stopAt}'");
    return 1;
}
