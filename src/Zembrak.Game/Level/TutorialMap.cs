using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Level;

/// <summary>
/// The tutorial's map: a round window, north up, with the car in the middle as an arrow along its heading and a
/// dot for each target still flying. It lives on the map window, so it costs nothing while the map is closed; the
/// map button opens and closes it.
/// </summary>
public sealed class TutorialMap : Component
{
    public SceneObject player = null!;
    public SceneObject[] targets = [];

    /// <summary>One dot per target, in the same order.</summary>
    public UiElement[] dots = [];
    public UiElement playerArrow = null!;

    /// <summary>Metres from the car to the window's rim; farther targets sit on the rim.</summary>
    public float range = 1500f;

    /// <summary>Radius of the window in canvas units.</summary>
    public float radius = 120f;

    public void Toggle() => Owner.SetActive(!Owner.ActiveSelf);

    protected override void OnFrame()
    {
        Vector3 centre = player.Frame.Position;
        playerArrow.Frame.LocalRotation = MathX.FromEuler(0f, 0f, -Heading(player.Frame));
        for (int i = 0; i < targets.Length; i++)
        {
            SceneObject target = targets[i];
            bool flying = !target.IsRemoved && target.ActiveInHierarchy;
            SceneObject dot = dots[i].Owner;
            if (dot.ActiveSelf != flying)
                dot.SetActive(flying);
            if (!flying)
                continue;
            Vector3 away = target.Frame.Position - centre;
            var onMap = new Vector2(away.X, away.Z) * (radius / range);
            if (onMap.LengthSquared() > radius * radius)
                onMap = Vector2.Normalize(onMap) * radius;
            dots[i].Position = onMap;
        }
    }

    /// <summary>Compass heading of the car's nose in degrees; straight up or down, the roof tells (it faces away
    /// from where the nose came from).</summary>
    private static float Heading(ObjectFrame frame)
    {
        Vector3 along = frame.Forward;
        if (along.X * along.X + along.Z * along.Z < 0.01f)
            along = frame.Forward.Y > 0f ? -frame.Up : frame.Up;
        return MathF.Atan2(along.X, along.Z) * MathX.Rad2Deg;
    }
}
