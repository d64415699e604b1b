using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Weapons;

/// <summary>
/// The weapons of one armed unit: its launchers, which one is active, and the fire operations its pilot calls. The
/// player's fire buttons call the three launch operations every frame while they are held; the launchers limit the
/// rate of fire, and the missile button adds a cool-down of its own, shown by its fill image.
/// </summary>
public sealed class WeaponController : Component, Flight.IWeaponTriggers
{
    public const string FillingMissileMessage = "Filling missile";

    /// <summary>Fill the missile button regains per physics step: about 667 steps from empty to full.</summary>
    public const float MissileRefillPerStep = 0.0015f;

    public List<string> TargetTag = new() { "Enemy" };
    public List<WeaponLauncher?> WeaponLists = new();
    public int CurrentWeapon;
    public bool ShowCrosshair;
    public SceneObject? Missilebutton;
    public bool fillmissile;
    public AudioSource? AS;
    public AudioClip? A_Clip;

    private UiImage? missileFill;

    /// <summary>The fill image of the missile button (on it or inside it).</summary>
    private UiImage? MissileFill =>
        missileFill ??= Missilebutton?.GetComponent<UiImage>() ?? Missilebutton?.GetComponentInChildren<UiImage>(true);

    /// <summary>How full the missile button's cool-down is, 0 to 1; 1 without a button.</summary>
    public float MissileReadiness => MissileFill?.FillAmount ?? 1f;

    // ---- engine hooks --------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        var found = new List<WeaponLauncher>();
        Owner.GetComponentsInChildren(found);
        if (found.Count == 0)
            return;
        WeaponLists = new List<WeaponLauncher?>(found.Count);
        foreach (WeaponLauncher launcher in found)
        {
            WeaponLists.Add(launcher);
            launcher.TargetTag = TargetTag;
        }
    }

    protected override void OnFirstFrame()
    {
        fillmissile = false;
        foreach (WeaponLauncher? launcher in WeaponLists)
        {
            if (launcher is null)
                continue;
            launcher.TargetTag = TargetTag;
            launcher.ShowCrosshair = ShowCrosshair;
        }
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < WeaponLists.Count; i++)
        {
            if (WeaponLists[i] is { } launcher)
                launcher.OnActive = false;
        }
        if (GetCurrentWeapon() is { } current)
            current.OnActive = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!fillmissile)
            return;
        UiImage? fill = MissileFill;
        if (fill is not null && fill.FillAmount < 1f)
            fill.FillAmount += MissileRefillPerStep;
        else
            fillmissile = false;
    }

    // ---- operations ----------------------------------------------------------------------------------------------

    /// <summary>Makes launcher <paramref name="index"/> the active one, whatever it is, and fires it if it exists.
    /// The enemy pilots fire through this.</summary>
    public void LaunchWeapon(int index)
    {
        CurrentWeapon = index;
        if (index < WeaponLists.Count && WeaponLists[index] is { } launcher)
            launcher.Shoot();
    }

    /// <summary>
    /// The missile button: refused (with a log line) while its cool-down refills; otherwise fires the first launcher
    /// and restarts the cool-down. The launch sound and the restart come even when the rack declines to fire.
    /// </summary>
    public void LaunchWeapon1()
    {
        UiImage? fill = MissileFill;
        if (fill is not null && fill.FillAmount < 1f)
        {
            Session.Log.Trace(FillingMissileMessage);
            return;
        }
        WeaponLists[0]?.Shoot();
        if (A_Clip is not null)
            AS?.PlayOneShot(A_Clip);
        if (fill is not null)
            fill.FillAmount = 0f;
        fillmissile = true;
    }

    /// <summary>Fires the second launcher; the active weapon stays as it is.</summary>
    public void LaunchWeapon2() => WeaponLists[1]?.Shoot();

    /// <summary>Fires the third launcher; the active weapon stays as it is.</summary>
    public void LaunchWeapon3() => WeaponLists[2]?.Shoot();

    /// <summary>The next launcher becomes the active one, wrapping to the first.</summary>
    public void SwitchWeapon()
    {
        CurrentWeapon++;
        if (CurrentWeapon >= WeaponLists.Count)
            CurrentWeapon = 0;
    }

    /// <summary>The active launcher, or null when the index points past the list or at an empty entry.</summary>
    public WeaponLauncher? GetCurrentWeapon() =>
        CurrentWeapon >= 0 && CurrentWeapon < WeaponLists.Count ? WeaponLists[CurrentWeapon] : null;
}
