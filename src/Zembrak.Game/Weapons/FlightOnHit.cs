/*
 * When a contact begins, filters it by the other object's tag, then plays a random crash sound and
 * sends damage to its own object.
 */
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>A flyer that crashes into scenery damages itself; the landing areas are safe.</summary>
public sealed class FlightOnHit : Component
{
    public List<string> Tag = new() { "Scene" };
    public string AirportTag = "Airport";
    public int Damage = 100;
    public List<AudioClip> SoundOnHit = new();

    protected override void OnContactBegin(in Contact contact)
    {
        SceneObject other = contact.Other;
        // The airport tag wins even if Tag also lists it; an untagged match is not enough, since
        // only listed tags hurt.
        if (other.Tag == AirportTag || !Tag.Contains(other.Tag))
            return;
        RandomDraws.PlayRandomAt(Scene, SoundOnHit, Frame.Position);
        Owner.SendDamage(new DamagePackage(Damage, other));
    }
}
