using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Ai;

/// <summary>
/// The enemies' guns: rounds that strike along their line the moment they leave (a ray against the world), drawn as
/// tracers that streak out along it. It sits beside a <see cref="WeaponLauncher"/> without a projectile, so the
/// launcher's fire-rate gate, outlets and spread still decide when and where a round goes, and it notices each shot
/// by the launcher's fire time moving on. A round is a ray and a reused streak, not a body of its own, so a sky full
/// of enemy fire costs the physics step nothing and the frame allocates nothing.
/// </summary>
public sealed class RayGun : Component
{
    /// <summary>Streaks in flight at once per gun; the oldest is reused when a new round needs one.</summary>
    public const int Streaks = 6;

    public int Damage = 20;
    public float Range = 600f;

    /// <summary>How fast a tracer streaks out, metres per second (only the look: the round strikes at once).</summary>
    public float TracerSpeed = 340f;

    public Rgba TracerColor = new(255, 96, 60);

    private const byte glow_alpha = 190;

    private WeaponLauncher? launcher;
    private PhysicsBody? ownBody;
    private SceneObject unit = null!;
    private double lastShot;
    private readonly List<RaycastHit> hits = new();
    private readonly Streak[] streaks = new Streak[Streaks];
    private int nextStreak;
    private ModelRenderer flash = null!;
    private float flashLeft;

    /// <summary>How long the muzzle flash shows.</summary>
    public const float FlashTime = 0.05f;

    private struct Streak
    {
        public ModelRenderer Look;
        public ModelRenderer Glow;
        public Vector3 From;
        public Vector3 Direction;
        public float Length;
        public float Travelled;
    }

    /// <summary>Rounds fired so far.</summary>
    public int Fired { get; private set; }

    /// <summary>Rounds that struck something that takes hits.</summary>
    public int Struck { get; private set; }

    protected override void OnFirstFrame()
    {
        launcher = GetComponent<WeaponLauncher>();
        lastShot = launcher?.nextFireTime ?? 0;
        unit = Owner;
        while (unit.Parent is { } parent)
            unit = parent;
        ownBody = unit.GetComponent<PhysicsBody>();
        flash = Scene.CreateObject("Enemy gun flash").Add(new ModelRenderer
        {
            Shape = ShapeKind.Sphere, Size = new Vector3(0.9f, 0.9f, 1.4f), Color = new Rgba(255, 200, 90),
            Emissive = true, Enabled = false,
        });
        for (int i = 0; i < Streaks; i++)
        {
            // world-space streaks, kept by the gun and removed with it
            SceneObject o = Scene.CreateObject("Enemy tracer");
            streaks[i].Look = o.Add(new ModelRenderer
            {
                Shape = ShapeKind.Box, Size = new Vector3(0.12f, 0.12f, 3.2f), Color = TracerColor, Emissive = true,
                Enabled = false,
            });
            // the streak is under a pixel wide past a hundred metres; its glow carries to combat range. The glow
            // stays switched on and is hidden by its alpha: switching a renderer on and off allocates
            streaks[i].Glow = o.Add(new ModelRenderer
            {
                Shape = ShapeKind.Billboard, Size = new Vector3(1.3f), Color = TracerColor with { A = 0 },
                Emissive = true,
            });
        }
    }

    protected override void OnRemoved()
    {
        if (flash is not null && !flash.Owner.IsRemoved)
            flash.Owner.Remove();
        for (int i = 0; i < Streaks; i++)
        {
            if (streaks[i].Look is { } look && !look.Owner.IsRemoved)
                look.Owner.Remove();
        }
    }

    protected override void OnFrame()
    {
        if (launcher is { } gun && gun.nextFireTime != lastShot)
        {
            lastShot = gun.nextFireTime;
            Fire(gun);
        }
        float dt = Session.Clock.DeltaTime;
        MoveStreaks(dt);
        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            if (flashLeft <= 0f)
                flash.Enabled = false;
        }
    }

    private void Fire(WeaponLauncher gun)
    {
        Fired++;
        // the launcher has moved on to its next outlet: the round left from the one before
        ObjectFrame muzzle = Frame;
        int outlets = gun.MissileOuter.Count;
        if (outlets > 0)
            muzzle = gun.MissileOuter[(gun.currentOuter + outlets - 1) % outlets].Frame;
        IRandomSource random = Session.Random;
        float spread = gun.Spread / 100f;
        Vector3 direction = Vector3.Normalize(muzzle.Forward + new Vector3(random.Range(-spread, spread),
            random.Range(-spread, spread), random.Range(-spread, spread)));
        Vector3 from = muzzle.Position;
        flash.Owner.Frame.SetPose(from, muzzle.Rotation);
        flash.Enabled = true;
        flashLeft = FlashTime;
        float length = Range;
        SceneObject? struck = Strike(from, direction, ref length);
        if (struck is not null)
        {
            Struck++;
            struck.SendDamageToPart(new DamagePackage(Damage, unit));
        }
        ref Streak s = ref streaks[nextStreak];
        nextStreak = (nextStreak + 1) % Streaks;
        s.From = from;
        s.Direction = direction;
        s.Length = length;
        s.Travelled = 0f;
        s.Look.Enabled = true;
        s.Glow.Color = s.Glow.Color with { A = glow_alpha };
        s.Look.Owner.Frame.SetPose(from, MathX.LookRotation(direction, Vector3.UnitY));
    }

    /// <summary>The first thing along the line that is not the gun's own unit, one of its side (a unit of the same
    /// tag: enemies do not shoot each other down), a round or an effect.</summary>
    private SceneObject? Strike(Vector3 from, Vector3 direction, ref float length)
    {
        PhysicsWorld world = PhysicsWorld.Of(Scene);
        world.RaycastAll(from, direction, Range, hits, new QueryFilter(IgnoreBody: ownBody));
        SceneObject? struck = null;
        for (int i = 0; i < hits.Count; i++)
        {
            ColliderBase collider = hits[i].Collider;
            SceneObject part = collider.Owner;
            string tag = collider.ContactObject.Tag;
            if (tag == Weapons.Damage.ParticleTag || tag == Tags.Bullet || tag == Tags.Missile
                || tag == Tags.EnemyMissile || (tag == unit.Tag && tag != SceneObject.Untagged) || IsOwn(part))
                continue;
            struck = part;
            length = hits[i].Distance;
            break;
        }
        hits.Clear();
        return struck;
    }

    private bool IsOwn(SceneObject part)
    {
        for (SceneObject? o = part; o is not null; o = o.Parent)
        {
            if (o == unit)
                return true;
        }
        return false;
    }

    private void MoveStreaks(float dt)
    {
        for (int i = 0; i < Streaks; i++)
        {
            ref Streak s = ref streaks[i];
            if (s.Look is not { Enabled: true } look)
                continue;
            s.Travelled += TracerSpeed * dt;
            if (s.Travelled >= s.Length)
            {
                look.Enabled = false;
                s.Glow.Color = s.Glow.Color with { A = 0 };
                continue;
            }
            look.Owner.Frame.Position = s.From + s.Direction * s.Travelled;
        }
    }
}
