using Zembrak.Game.Data;
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The settings' difficulty row: its button names the difficulty played and each press takes the next one (Classic,
/// Veteran, Ace, round again), kept in the preferences for the next run.
/// </summary>
public sealed class DifficultySwitch : Component
{
    [Required] public UiText Label = null!;

    /// <summary>Said before the difficulty's name, where the button stands without a row label of its own.</summary>
    public string Prefix = "";

    protected override void OnActivated() => Show();

    /// <summary>The row's button handler.</summary>
    public void NextDifficulty()
    {
        if (Session.Get<DifficultyChoice>() is not { } choice)
            return;
        choice.Choose(choice.Current.Next());
        Show();
    }

    private void Show()
    {
        string shown = Prefix + DifficultyChoice.Of(Session).Shown();
        if (Label.Text != shown)
            Label.Text = shown;
    }
}
