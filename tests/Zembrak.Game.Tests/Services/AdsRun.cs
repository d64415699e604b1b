using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Services;

/// <summary>An orchestrator over the deterministic ad layer in a session of its own, its start-up done.</summary>
internal sealed class AdsRun
{
    private AdsRun(GameSession session, ManualAdNetwork network)
    {
        Session = session;
        Network = network;
        Host = new HeadlessHost(session);
    }

    public GameSession Session { get; }

    public ManualAdNetwork Network { get; }

    public HeadlessHost Host { get; }

    public AdsManager Ads => AdsManager.Serving(Session)!;

    public MemoryLog Log => (MemoryLog)Session.Log;

    public int Coins => Session.Store.GetInt(ProgressKeys.Coins);

    /// <param name="loadAtOnce">Whether the network completes loads by itself.</param>
    /// <param name="settings">The configuration, else the defaults.</param>
    /// <param name="processWide">Whether the session is the process's, as the host's is (<see cref="ProcessWide"/>).
    /// </param>
    public static AdsRun Start(bool loadAtOnce = true, ZembrakSettings? settings = null, bool processWide = false)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        if (processWide)
            ProcessWide.Claim(session);
        var network = new ManualAdNetwork { LoadAtOnce = loadAtOnce };
        session.Provide<IAdNetwork>(network);
        session.Provide<IVideoAdNetwork>(network);
        if (settings is not null)
            session.Provide(settings);
        session.Scenes.Register("Ads", AdsManager.EnsureFor);
        session.Scenes.LoadNow("Ads");
        var run = new AdsRun(session, network);
        run.Host.Frame();
        return run;
    }

    /// <summary>The log's lines since <paramref name="from"/>, leaving out the operations' own debug lines.</summary>
    public List<string> LinesSince(int from) =>
        Log.Lines.Skip(from).Where(l => !l.StartsWith(AdsManager.LogLine(""), StringComparison.Ordinal)).ToList();
}
