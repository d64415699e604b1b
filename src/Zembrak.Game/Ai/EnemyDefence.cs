using Zembrak.Game.Data;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>
/// An enemy aircraft's answer to being locked on (Veteran and Ace): the moment the car's lock completes on it, or a
/// missile is fired at it, it breaks away and, at most once every cool-down, may let go of flares.
/// </summary>
public sealed class EnemyDefence : Component
{
    [Required] public FightTuning Fight = null!;

    private SeekerLock? playerLock;
    private AIController? pilot;
    private FlareRack? flares;
    private bool wasLocked;
    private double lastFlares = double.NegativeInfinity;

    protected override void OnFirstFrame()
    {
        pilot = GetComponent<AIController>();
        flares = GetComponent<FlareRack>();
    }

    protected override void OnFrame()
    {
        playerLock ??= FindPlayerLock();
        bool locked = playerLock is not null && playerLock.Locked == Owner;
        if (locked && !wasLocked)
            Defend();
        wasLocked = locked;
    }

    /// <summary>A missile is on its way to it.</summary>
    public void MissileComing() => Defend();

    private void Defend()
    {
        pilot?.BreakAway();
        double now = Session.Clock.Time;
        if (flares is null || now < lastFlares + Fight.FlareCooldown)
            return;
        if (Session.Random.Range(0f, 1f) < Fight.FlareChance)
        {
            flares.Drop();
            lastFlares = now;
        }
    }

    private SeekerLock? FindPlayerLock()
    {
        IReadOnlyList<SeekerLock> seekers = Scene.Indexed<SeekerLock>();
        for (int i = 0; i < seekers.Count; i++)
        {
            if (seekers[i].TargetTag == Tags.Enemy)
                return seekers[i];
        }
        return null;
    }
}
