using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>Speed and altitude at the bottom of the play screen, between the yoke and the stick.</summary>
internal static class FlightReadoutBuilder
{
    public static FlightReadout Build(Scene scene, SceneObject controls, AeroplaneController car)
    {
        UiPanel panel = UiKit.Panel(scene, controls, "Flight readout", new Vector2(0f, 46f), new Vector2(330f, 56f),
            Palette.HudBar, 28f);
        panel.Anchor = new Vector2(0f, -0.5f);
        panel.BlocksPointer = false;
        SceneObject p = panel.Owner;
        UiText speed = UiKit.Text(scene, p, "Speed", FlightReadout.SpeedLabel(0), new Vector2(-80f, 0f), 150f, 28f,
            Palette.Text);
        UiText altitude = UiKit.Text(scene, p, "Altitude", FlightReadout.AltitudeLabel(0), new Vector2(80f, 0f),
            150f, 28f, Palette.Text);
        // the marks over targets keep below the top bar (and the pause button level with it)
        if (controls.Parent?.FindChild("Top bar")?.GetComponent<UiElement>() is { } bar)
            controls.Parent.Add(new HudBarInset { bar = bar });
        return p.Add(new FlightReadout { car = car, speedText = speed, altitudeText = altitude });
    }
}
