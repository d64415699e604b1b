using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// On the car at Veteran and Ace, where guns must wear an enemy down: a mark where to aim so that rounds fired now
/// meet the enemy nearest the nose, while one is within gun range ahead, in the chase view and the cockpit alike.
/// </summary>
public sealed class LeadMark : Component
{
    public GuiTexture? Mark;
    public float Range = 600f;

    /// <summary>How fast the car's rounds fly, metres a second.</summary>
    public float RoundSpeed = 340f;

    /// <summary>Half the cone ahead of the nose the mark looks in, degrees.</summary>
    public float Cone = 35f;

    private readonly List<SceneObject> found = new();

    /// <summary>The enemy the mark leads, this frame; null when none is in reach.</summary>
    public SceneObject? Led { get; private set; }

    /// <summary>Where to aim for <see cref="Led"/>.</summary>
    public Vector3 AimAt { get; private set; }

    protected override void OnGuiPass()
    {
        Led = null;
        if (Mark is not { } mark || Indicator.PlayMarksHidden(Scene) || CameraView.Current(Scene) is not { } camera)
            return;
        found.Clear();
        Scene.FindAllWithTag(Tags.Enemy, found);
        float cos = MathF.Cos(Cone * MathF.PI / 180f), best = cos;
        Vector3 at = Frame.Position, nose = Frame.Forward;
        for (int i = 0; i < found.Count; i++)
        {
            SceneObject o = found[i];
            Vector3 to = o.Position - at;
            float d = to.Length();
            if (o.IsRemoved || !(d > 0f) || d > Range)
                continue;
            float dot = Vector3.Dot(to, nose) / d;
            if (dot >= best)
            {
                best = dot;
                Led = o;
            }
        }
        found.Clear();
        if (Led is not { } target)
            return;
        Vector3 velocity = target.GetComponent<PhysicsBody>()?.Velocity ?? Vector3.Zero;
        float flight = Vector3.Distance(target.Position, at) / RoundSpeed;
        AimAt = target.Position + velocity * flight;
        if (Vector3.Dot(AimAt - camera.Frame.Position, camera.Frame.Forward) <= 0f
            || camera.WorldToScreen(AimAt, Session.Gui.ScreenSize) is not { } p)
            return;
        ImmediateGui gui = Session.Gui;
        Rgba saved = gui.Color;
        gui.Color = new Rgba(120, 255, 140, 230);
        float w = mark.Width * 0.45f, h = mark.Height * 0.45f;
        gui.DrawTexture(p.X - w / 2f, p.Y - h / 2f, w, h, mark);
        gui.Color = saved;
    }
}
