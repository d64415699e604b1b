using Zembrak.Game.Data;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Services;

/// <summary>
/// The difficulty the session plays at: the command line's for this run, else the one kept in the preferences, else
/// Classic. A choice made in the menu is kept there for the next run. Scenes read it when they are built and their
/// components when they start, so a change shows from the next level on.
/// </summary>
public sealed class DifficultyChoice
{
    public const string PreferenceKey = "difficulty";

    private readonly PreferencesFile? keep;

    public DifficultyChoice(Difficulty start, PreferencesFile? keep = null)
    {
        Current = start;
        this.keep = keep;
    }

    public Difficulty Current { get; private set; }

    /// <summary>Plays at <paramref name="difficulty"/> from now on and keeps it for the next run.</summary>
    public void Choose(Difficulty difficulty)
    {
        Current = difficulty;
        keep?.Set(PreferenceKey, difficulty.Key());
    }

    /// <summary>The difficulty of the session; Classic when it has none.</summary>
    public static Difficulty Of(GameSession session) => session.Get<DifficultyChoice>()?.Current ?? Difficulty.Classic;

    /// <summary>The fight's numbers at the session's difficulty; null at Classic (the game's own rules).</summary>
    public static FightTuning? FightOf(GameSession session) => session.Get<Tuning>()?.Fight(Of(session));

    /// <summary>The difficulty kept in <paramref name="preferences"/>, or null. A kept value the game does not know is
    /// one line in the log and reads as none.</summary>
    public static Difficulty? Stored(PreferencesFile? preferences, ILog log)
    {
        if (preferences?.Get(PreferenceKey) is not string kept)
            return null;
        if (Difficulties.Parse(kept) is Difficulty d)
            return d;
        log.Warn($"preferences: '{PreferenceKey}' is '{kept}', which is not classic, veteran or ace: playing Classic");
        return null;
    }
}
