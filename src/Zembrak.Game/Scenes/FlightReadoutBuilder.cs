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
    public static FlightReadout Build(Scene scene, GameplayScene.PlayScreen screen, AeroplaneController car)
    {
        UiText speed = Ui.Text("Speed", FlightReadout.SpeedLabel(0), default, 150f, 28f, Palette.Text);
        // room for four digits of height, as the car climbs past 1000 m
        UiText altitude = Ui.Text("Altitude", FlightReadout.AltitudeLabel(0), default, 185f, 28f, Palette.Text);
        UiPanel panel = Ui.Add(screen.Controls, new UiPanel
        {
            Name = "Flight readout", Position = new Vector2(0f, 46f), Size = new Vector2(365f, 56f),
            Anchor = new Vector2(0f, -0.5f), Color = Palette.HudBar, CornerRadius = 28f, BlocksPointer = false,
            Children = UiLayout.Row(Vector2.Zero, 10f, speed, altitude),
        });
        // the marks over targets keep below the top bar (and the pause button level with it)
        screen.Canvas.Add(new HudBarInset { bar = screen.TopBar });
        return panel.Owner.Add(new FlightReadout { car = car, speedText = speed, altitudeText = altitude });
    }
}
