using System.Globalization;
using System.Numerics;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Weapons;

/// <summary>
/// One gun or missile rack. It fires projectiles from its outlets in turn, limited by a fire-rate gate, its ammunition
/// and a timed reload; it aims along its forward axis; a seeker locks on to targets within a distance and a cone and
/// hands the lock to what it fires; and it draws its crosshair and lock markers. Only the controller's active
/// launcher aims, locks, reloads and draws, but any launcher fires when asked.
/// </summary>
public sealed class WeaponLauncher : WeaponBase
{
    /// <summary>Start of a lock scan's running best distance: farther than anything in a level.</summary>
    public const float FarAway = 2147483648f;

    /// <summary>Markers are drawn only for objects within 60 degrees of the camera's view axis.</summary>
    public const float MarkerViewCone = 0.5f;

    public bool OnActive;
    public GuiTexture? Icon;
    public List<SceneObject> MissileOuter = new();
    public Template? Missile;
    public float FireRate = 0.1f;
    public float Spread = 1f;
    public float ForceShoot = 8000f;
    public int NumBullet = 1;
    public int Ammo = 10;
    public int AmmoMax = 10;
    public bool InfinityAmmo;
    public float ReloadTime = 1f;
    public bool ShowHUD = true;
    public int MaxAimRange = 10000;
    public bool ShowCrosshair;
    public GuiTexture? CrosshairTexture;
    public GuiTexture? TargetLockOnTexture;
    public GuiTexture? TargetLockedTexture;
    public float DistanceLock = 200f;
    public float TimeToLock = 2f;
    public float AimDirection = 0.8f;
    public bool Seeker;
    public Template? Shell;
    public float ShellLifeTime = 4f;
    public List<SceneObject> ShellOuter = new();
    public int ShellOutForce = 300;
    public Template? Muzzle;
    public float MuzzleLifeTime = 2f;
    public List<AudioClip> SoundGun = new();
    public AudioClip? SoundReloading;
    public AudioClip? SoundReloaded;

    // Game-clock moments are kept in double, as the clock counts them, so sums of frame times compare cleanly.
    public double timetolockcount;
    public double nextFireTime;
    public SceneObject? target;
    public Vector3 torqueTemp;
    public double reloadTimeTemp;
    public AudioSource? audioSource;
    public bool Reloading;
    public float ReloadingProcess;
    public Vector3 AimPoint;
    public SceneObject? AimObject;
    public CameraView? CurrentCamera;
    public Vector3 crosshairPos;
    public int currentOuter;

    private readonly List<SceneObject> tagged = new();
    private GuiStyle? lockLabelStyle;
    private GuiStyle? lockLabelStyleSource;
    private string? lockLabel;
    private string? lockLabelName;
    private int lockLabelMetres = -1;

    private double Now => Session.Clock.Time;

    /// <summary>Strictly later than <paramref name="moment"/>, allowing for float sums of frame times.</summary>
    private bool IsPast(double moment) => Now > moment + GameClock.Tolerance;

    // ---- engine hooks --------------------------------------------------------------------------------------------

    protected override void OnFirstFrame()
    {
        Shooter ??= RootOf(Owner);
        audioSource ??= GetComponent<AudioSource>() ?? Owner.Add(new AudioSource());
    }

    protected override void OnFrame()
    {
        FollowRenderingCamera();
        if (!OnActive)
            return;
        SpinTorqueObject();
        if (Seeker)
            AcquireLock();
        KeepLock();
        Reload();
    }

    protected override void OnPhysicsStep()
    {
        if (OnActive)
            CastAimingRay();
    }

    protected override void OnGuiPass()
    {
        if (!OnActive || LevelRules.HidesWeaponMarks(Scene))
            return;
        ImmediateGui gui = Session.Gui;
        // a locked marker turns the tint black for the rest of this launcher's drawing only
        Rgba tint = gui.Color;
        if (Seeker)
        {
            if (IsAlive(target))
                DrawTargetLockon(target!, locked: true);
            for (int t = 0; t < TargetTag.Count; t++)
            {
                tagged.Clear();
                Scene.FindAllWithTag(TargetTag[t], tagged);
                for (int i = 0; i < tagged.Count; i++)
                {
                    SceneObject candidate = tagged[i];
                    (float distance, float dot) = Bearing(candidate);
                    if (dot >= AimDirection && distance < DistanceLock)
                        DrawTargetLockon(candidate, locked: false);
                }
            }
            tagged.Clear();
        }
        DrawCrosshair();
        gui.Color = tint;
    }

    // ---- operations ----------------------------------------------------------------------------------------------

    /// <summary>Fires one shot when the ammunition and the fire-rate gate allow; otherwise does nothing.</summary>
    public void Shoot()
    {
        if (InfinityAmmo)
            Ammo = 1;
        else if (Ammo < 1)
            return;
        // the reference time is the last shot's plus one FireRate, so shots are more than two FireRates apart
        if (!IsPast(nextFireTime + FireRate))
            return;

        nextFireTime = Now;
        torqueTemp = TorqueSpeedAxis;
        Ammo--;

        Vector3 position = Frame.Position;
        Quaternion rotation = Frame.Rotation;
        if (MissileOuter.Count > 0)
        {
            ObjectFrame outlet = MissileOuter[currentOuter].Frame;
            position = outlet.Position;
            rotation = outlet.Rotation;
            currentOuter = (currentOuter + 1) % MissileOuter.Count;
        }

        SpawnMuzzleFlash(position, rotation);
        if (Missile is not null)
        {
            for (int i = 0; i < NumBullet; i++)
                SpawnProjectile(position, rotation);
        }
        EjectShell();
        AudioClip? clip = Session.Random.PickClip(SoundGun);
        if (clip is not null && audioSource is not null)
            audioSource.PlayOneShot(clip);
        nextFireTime += FireRate;
    }

    /// <summary>Drops the lock; the lock delay counts again from now.</summary>
    public void Unlock()
    {
        timetolockcount = Now;
        target = null;
    }

    // ---- firing --------------------------------------------------------------------------------------------------

    private void SpawnMuzzleFlash(Vector3 position, Quaternion rotation)
    {
        if (Muzzle is null)
            return;
        SceneObject flash = Scene.Spawn(Muzzle, position, rotation);
        flash.SetParent(Owner);
        flash.Remove(MuzzleLifeTime);
        // the flash rides with the outlet that fires next, as the racks have always done
        if (MissileOuter.Count > 0)
            flash.SetParent(MissileOuter[currentOuter]);
    }

    private void SpawnProjectile(Vector3 position, Quaternion rotation)
    {
        IRandomSource random = Session.Random;
        var spread = new Vector3(random.Range(-Spread, Spread), random.Range(-Spread, Spread),
            random.Range(-Spread, Spread)) / 100f;
        Vector3 direction = Frame.Forward + spread;

        SceneObject projectile = Scene.Spawn(Missile!, position, rotation);
        if (projectile.GetComponent<DamageBase>() is { } damage)
        {
            damage.Shooter = Shooter;
            damage.TargetTag = TargetTag;
        }
        if (projectile.GetComponent<WeaponBase>() is { } weapon)
        {
            weapon.Shooter = Shooter;
            weapon.Target = IsAlive(target) ? target : null;
            weapon.TargetTag = TargetTag;
        }
        projectile.Frame.Rotation = MathX.LookRotation(direction, Vector3.Transform(Vector3.UnitY, rotation));
        // the harder difficulties' missile homes on the lock it was given, or on nothing
        if (projectile.GetComponent<MoverMissile>() is { EarnedLock: true } mover)
            mover.Target = GetComponent<SeekerLock>()?.Locked;

        if (PhysicsProjectile && projectile.GetComponent<PhysicsBody>() is { } body)
        {
            if (Shooter?.GetComponent<PhysicsBody>() is { } shooterBody)
                body.Velocity = shooterBody.Velocity;
            body.AddForce(direction * ForceShoot);
        }
    }

    private void EjectShell()
    {
        if (Shell is null)
            return;
        ObjectFrame node = ShellOuter.Count > 0 ? ShellOuter[currentOuter].Frame : Frame;
        SceneObject shell = Scene.Spawn(Shell, node.Position, Session.Random.Rotation());
        shell.Remove(ShellLifeTime);
        shell.GetComponent<PhysicsBody>()?.AddForce(node.Forward * ShellOutForce);
    }

    // ---- every frame ---------------------------------------------------------------------------------------------

    /// <summary>Markers are projected through the camera that is drawn now.</summary>
    private void FollowRenderingCamera()
    {
        // in a window shared by players, the camera of this launcher's own player
        if (Scene.Seats > 1)
        {
            if (CameraView.Of(Owner) is { } own)
                CurrentCamera = own;
            return;
        }
        // the same choice as CameraView.Current, walked by index so the frame makes no garbage
        IReadOnlyList<CameraView> cameras = Scene.Indexed<CameraView>();
        CameraView? drawn = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            CameraView c = cameras[i];
            if (c.IsActive && (drawn is null || c.Depth >= drawn.Depth))
                drawn = c;
        }
        if (drawn is not null && drawn != CurrentCamera)
            CurrentCamera = drawn;
    }

    /// <summary>A barrel spins up with each shot and runs down.</summary>
    private void SpinTorqueObject()
    {
        if (TorqueObject is null)
            return;
        float dt = Session.Clock.DeltaTime;
        ObjectFrame barrel = TorqueObject.Frame;
        barrel.LocalRotation *= MathX.FromEuler(torqueTemp * dt);
        torqueTemp = MathX.Lerp(torqueTemp, Vector3.Zero, dt);
    }

    private void AcquireLock()
    {
        bool delayOver = IsPast(timetolockcount + TimeToLock);
        for (int t = 0; t < TargetTag.Count; t++)
        {
            string tag = TargetTag[t];
            tagged.Clear();
            Scene.FindAllWithTag(tag, tagged);
            if (tagged.Count == 0)
                continue;
            if (IsAlive(AimObject) && AimObject!.Tag == tag)
            {
                // what the barrel points at needs no cone test
                float aimed = Vector3.Distance(AimObject.Position, Frame.Position);
                if (aimed < FarAway && aimed < DistanceLock && delayOver)
                    target = AimObject;
                continue;
            }
            float best = FarAway;
            for (int i = 0; i < tagged.Count; i++)
            {
                SceneObject candidate = tagged[i];
                if (candidate.IsRemoved)
                    continue;
                (float distance, float dot) = Bearing(candidate);
                if (dot >= AimDirection && distance < best && distance < DistanceLock && delayOver)
                {
                    target = candidate;
                    best = distance;
                }
            }
        }
        tagged.Clear();
    }

    /// <summary>A lock is lost beyond the lock distance or outside the cone; keeping it needs a dot product strictly
    /// above the cone's, where taking it accepts an equal one.</summary>
    private void KeepLock()
    {
        if (target is null)
            return;
        if (target.IsRemoved)
        {
            target = null;
            return;
        }
        (float distance, float dot) = Bearing(target);
        if (distance > DistanceLock || !(dot > AimDirection))
            Unlock();
    }

    private void Reload()
    {
        if (Reloading)
        {
            double end = reloadTimeTemp + ReloadTime;
            ReloadingProcess = (float)((end - Now) / ReloadTime);
            if (Session.Clock.HasReached(end))
            {
                Reloading = false;
                if (SoundReloaded is not null && audioSource is not null)
                    audioSource.PlayOneShot(SoundReloaded);
                Ammo = AmmoMax;
            }
        }
        else if (Ammo <= 0)
        {
            Unlock();
            Reloading = true;
            reloadTimeTemp = Now;
            if (SoundReloading is not null && audioSource is not null)
                audioSource.PlayOneShot(SoundReloading);
        }
    }

    // ---- every physics step --------------------------------------------------------------------------------------

    private void CastAimingRay()
    {
        Vector3 origin = Frame.Position;
        Vector3 forward = Frame.Forward;
        // a ray starting inside the shooter's own body would stop there at once
        var filter = new QueryFilter(IgnoreBody: Shooter?.GetComponent<PhysicsBody>());
        if (PhysicsWorld.Of(Scene).Raycast(origin, forward, MaxAimRange, out RaycastHit hit, filter))
        {
            // the ray passing one of our own projectiles keeps the last aim
            SceneObject struck = hit.Collider.Owner;
            if (Missile is not null && struck.Tag != Missile.Tag)
            {
                AimPoint = hit.Point;
                AimObject = struck;
            }
        }
        else
        {
            AimPoint = origin + forward * MaxAimRange;
            AimObject = null;
        }
    }

    // ---- drawing -------------------------------------------------------------------------------------------------

    /// <summary>The marker of one object: the lock-on frame, or for the locked target the locked frame and a label
    /// with its name and distance.</summary>
    public void DrawTargetLockon(SceneObject aim, bool locked)
    {
        if (!ShowHUD || !IsAlive(CurrentCamera))
            return;
        CameraView camera = CurrentCamera!;
        Vector3 fromCamera = aim.Position - camera.Frame.Position;
        float range = fromCamera.Length();
        if (!(range > 0f) || Vector3.Dot(fromCamera, camera.Frame.Forward) / range <= MarkerViewCone)
            return;
        ImmediateGui gui = Session.Gui;
        if (camera.WorldToScreen(aim.Position, gui.ScreenSize) is not { } screen)
            return;
        // the mark and its label keep below the HUD bar
        GuiTexture? mark = locked ? TargetLockedTexture : TargetLockOnTexture;
        screen = gui.BelowTopInset(screen, MathF.Max(mark?.Height ?? 0, 30) / 2f);
        if (locked)
        {
            DrawCentred(gui, TargetLockedTexture, screen);
            int metres = (int)MathF.Floor(Vector3.Distance(aim.Position, Frame.Position));
            string label = LockLabel(aim.Name, metres);
            GuiStyle style = LockLabelStyle(gui);
            // a light outline behind the black text, so the label reads on a night sky as on a day's
            gui.Color = LockLabelOutline;
            for (int i = 0; i < outline_offsets.Length; i++)
            {
                Vector2 o = outline_offsets[i];
                gui.Label(screen.X + 40f + o.X, screen.Y + o.Y, 200f, 30f, label, style);
            }
            gui.Color = Rgba.Black;
            gui.Label(screen.X + 40f, screen.Y, 200f, 30f, label, style);
        }
        else
        {
            DrawCentred(gui, TargetLockOnTexture, screen);
        }
    }

    /// <summary>The colour of the lock label's outline.</summary>
    public static readonly Rgba LockLabelOutline = new(235, 240, 245, 220);

    private static readonly Vector2[] outline_offsets =
        [new(-1.5f, 0f), new(1.5f, 0f), new(0f, -1.5f), new(0f, 1.5f), new(-1f, -1f), new(1f, 1f), new(-1f, 1f), new(1f, -1f)];

    /// <summary>The crosshair eases a fifth of the way toward where the aiming ray ends, per drawing pass.</summary>
    public void DrawCrosshair()
    {
        if (!ShowCrosshair || !IsAlive(CurrentCamera))
            return;
        ImmediateGui gui = Session.Gui;
        if (CurrentCamera!.WorldToScreen(AimPoint, gui.ScreenSize) is { } aimed)
            crosshairPos += (new Vector3(aimed, 0f) - crosshairPos) / 5f;
        DrawCentred(gui, CrosshairTexture, new Vector2(crosshairPos.X, crosshairPos.Y));
    }

    private static void DrawCentred(ImmediateGui gui, GuiTexture? texture, Vector2 screen)
    {
        if (texture is null)
            return;
        gui.DrawTexture(screen.X - texture.Width / 2, screen.Y - texture.Height / 2, texture.Width, texture.Height,
            texture);
    }

    private string LockLabel(string name, int metres)
    {
        if (lockLabel is null || metres != lockLabelMetres || !ReferenceEquals(name, lockLabelName))
        {
            lockLabelName = name;
            lockLabelMetres = metres;
            lockLabel = string.Create(CultureInfo.InvariantCulture, $"{name} {metres}m.");
        }
        return lockLabel;
    }

    private GuiStyle LockLabelStyle(ImmediateGui gui)
    {
        GuiStyle toggle = gui.Skin.Toggle;
        if (lockLabelStyle is null || !ReferenceEquals(toggle, lockLabelStyleSource))
        {
            lockLabelStyleSource = toggle;
            lockLabelStyle = toggle with { Bold = true };
        }
        return lockLabelStyle;
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    /// <summary>Distance from the launcher and the cosine between its forward axis and the way to the object.</summary>
    private (float Distance, float Dot) Bearing(SceneObject other)
    {
        Vector3 to = other.Position - Frame.Position;
        float distance = to.Length();
        float dot = distance > 0f ? Vector3.Dot(to, Frame.Forward) / distance : 0f;
        return (distance, dot);
    }

    private static bool IsAlive(SceneObject? o) => o is not null && !o.IsRemoved;

    private static bool IsAlive(CameraView? c) => c is not null && !c.Owner.IsRemoved;

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent is not null)
            o = o.Parent;
        return o;
    }
}
