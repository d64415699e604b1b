namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Tells the player once, for a few seconds, that progress cannot be saved; again only if saving came back and was
/// lost a second time. The log says the same once; a note that stayed up would cover the game for nothing.
/// </summary>
internal sealed class SaveNotice
{
    public const double ShownSeconds = 8.0;

    private string? text;
    private double shownUntil = double.NegativeInfinity;
    private bool failing;

    /// <summary>Shows a note from now for a few seconds (how the saved progress was found at start).</summary>
    public void Show(string note, double nowSeconds)
    {
        text = note;
        shownUntil = nowSeconds + ShownSeconds;
    }

    /// <summary>The note to draw this frame, or null.</summary>
    /// <param name="problem">why the store cannot save now, or null while it can</param>
    /// <param name="nowSeconds">real time</param>
    public string? Update(string? problem, double nowSeconds)
    {
        if (problem is null)
        {
            failing = false;
        }
        else if (!failing)
        {
            failing = true;
            text = $"Progress cannot be saved: {problem}. It is kept while the game runs and saved as soon as it can be.";
            shownUntil = nowSeconds + ShownSeconds;
        }
        return nowSeconds < shownUntil ? text : null;
    }
}
