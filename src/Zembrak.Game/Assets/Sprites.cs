
namespace Zembrak.Game.Assets;

/// <summary>Names of the pictures <see cref="SpritePainter"/> paints for image widgets; any other name draws a plain
/// rectangle.</summary>
public static class Sprites
{
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string RoundedRect = "rounded";
    public const string Pause = "icon-pause";
    public const string Play = "icon-play";
    public const string Restart = "icon-restart";
    public const string Home = "icon-home";
    public const string Next = "icon-next";
    public const string Heart = "icon-heart";
    public const string Coin = "icon-coin";
    public const string Missile = "icon-missile";
    public const string Bullet = "icon-bullet";
    public const string Clock = "icon-clock";
    public const string Target = "icon-target";
    public const string Lock = "icon-lock";
    public const string Star = "icon-star";
    public const string Crosshair = "crosshair";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string ArrowUp = "arrow-up";
    public const string Gradient = "gradient";

    /// <summary>A soft round light, bright in the middle and fading to nothing at its rim (halos behind logos).</summary>
    public const string Glow = "glow";

    // the menu's icons
    public const string Gear = "icon-gear";
    public const string SoundOn = "icon-sound-on";
    public const string SoundOff = "icon-sound-off";
    public const string MusicOn = "icon-music-on";
    public const string MusicOff = "icon-music-off";
    public const string Share = "icon-share";
    public const string Power = "icon-power";
    public const string Shield = "icon-shield";
    public const string Grid = "icon-grid";
    public const string Video = "icon-video";
}
