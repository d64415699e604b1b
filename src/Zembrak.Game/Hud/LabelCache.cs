using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// Rewrites a label only when the numbers behind it change (or someone else wrote the label), so a HUD that is
/// rebuilt every frame makes no garbage while it stands still.
/// </summary>
public sealed class LabelCache
{
    private string? written;
    private double first;
    private double second;

    /// <summary>Shows <paramref name="format"/>(a, b) on the label; a static lambda makes no closure.</summary>
    public void Show(UiText label, double a, double b, Func<double, double, string> format)
    {
        if (written is not null && ReferenceEquals(label.Text, written) && a.Equals(first) && b.Equals(second))
            return;
        first = a;
        second = b;
        written = format(a, b);
        label.Text = written;
    }
}
