using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The first time its loading screen shows, its tip offers the missile view's choice; every later time it reads the
/// usual tip. A choice nobody hears of is no choice, and one offer is enough.
/// </summary>
public sealed class MissileViewTip : Component
{
    public const string Offer =
        "Tip: \"missileView\": \"pip\" under \"display\" in zembrak.json keeps your view while a missile flies";

    public UiText tip = null!;

    /// <summary>The tip shown once the offer has been made.</summary>
    public string usual = "";

    protected override void OnActivated()
    {
        if (Session.Store.GetInt(ProgressKeys.MissileViewTip, 0) == 0)
        {
            tip.Text = Offer;
            Session.Store.SetInt(ProgressKeys.MissileViewTip, 1);
        }
        else
        {
            tip.Text = usual;
        }
    }
}
