using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Level;

/// <summary>On the failure panels: the failure sound, each time the panel is shown.</summary>
public sealed class LevelfailText : Component
{
    public AudioSource AS = null!;
    public AudioClip A_clip = null!;

    protected override void OnActivated() => AS.PlayOneShot(A_clip);
}
