using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Hud;

/// <summary>
/// While play runs (no card or panel over it, time going) the arrow keys and the stick fly: the canvas's button focus
/// stands aside, so a turn never moves a focus nor a confirm key presses a button. With a panel up they work its
/// buttons again.
/// </summary>
public sealed class SteeringKeys : Component
{
    protected override void OnFrame() => Session.Ui.KeysSteer = !LevelRules.HidesWeaponMarks(Scene);

    protected override void OnDeactivated() => Session.Ui.KeysSteer = false;
}
