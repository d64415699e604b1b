using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Level;

/// <summary>
/// On the pause panels: a word about the level being played. Only the first ten levels have one; from level 11 on the
/// label keeps whatever it already shows.
/// </summary>
public sealed class LevelPauseText : Component
{
    public const int StatementCount = 10;

    /// <summary>The statements the game ships, for levels 1 to 10.</summary>
    public static readonly string[] Statements =
    [
        "Training flight: the clock runs, but each card waits until you have done what it asks.",
        "Your first patrol. Raiders are circling over the valley.",
        "Climb above the towers before you turn towards the enemy.",
        "Missiles find their mark best when you come from behind.",
        "Save a missile or two for the last raiders.",
        "Keep an eye on the clock as well as on the sky.",
        "Keep your speed up: a slow car is an easy target.",
        "The guns never run dry; the missiles do.",
        "A bigger wing is coming. Stay high and strike first.",
        "Halfway through the campaign. Show them what your car can do.",
    ];

    public UiText pauseText = null!;
    public string[] pauseStatements = null!;

    protected override void OnActivated()
    {
        int level = Session.Store.GetInt(ProgressKeys.UnlockLevel, 0);
        for (int i = 0; i < StatementCount; i++)
        {
            if (level == i)
                pauseText.Text = pauseStatements[i];
        }
    }
}
