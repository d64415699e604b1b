using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Hud;

/// <summary>
/// Shows the flight HUD and the radar only while the play controls are up, so that the briefing, the pause panel and
/// the end panels are not drawn over.
/// </summary>
public sealed class HudWithControls : Component
{
    public SceneObject controls = null!;

    /// <summary>A map window of the scene's own: while it is open the radar gives way, one map at a time.</summary>
    public SceneObject? mapWindow;

    private readonly List<Indicator> indicators = new();
    private RadarSystem? radar;
    private EdgeMarkers? arrows;

    protected override void OnCreated()
    {
        Owner.GetComponents(indicators);
        radar = GetComponent<RadarSystem>();
        arrows = GetComponent<EdgeMarkers>();
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        bool playing = controls.ActiveInHierarchy;
        for (int i = 0; i < indicators.Count; i++)
            indicators[i].Show = playing;
        if (radar is not null)
            radar.Show = playing && mapWindow?.ActiveInHierarchy != true;
        if (arrows is not null)
            arrows.Enabled = playing;
    }
}
