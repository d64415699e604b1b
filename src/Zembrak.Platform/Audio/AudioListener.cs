using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Audio;

/// <summary>
/// Where the scene is heard from, usually on a camera's object. Cameras that take turns switch their listeners with
/// them; the host hears from the one on the camera drawn, else from the first enabled one (in a window shared by
/// players, from each seat's: <see cref="Scene.DrawnSeat"/>).
/// </summary>
public sealed class AudioListener : Component, IIndexedComponent
{
    public Vector3 Position => Frame.Position;

    /// <summary>The listener that is heard from now, or null (the host then listens from the camera).</summary>
    public static AudioListener? Current(Scene scene)
    {
        if (CameraView.Current(scene)?.GetComponent<AudioListener>() is { IsActive: true } onCamera)
            return onCamera;
        int seat = scene.Seats > 1 ? scene.DrawnSeat : -1;
        IReadOnlyList<AudioListener> all = scene.Indexed<AudioListener>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActive && (seat < 0 || all[i].Owner.SeatInTree == seat))
                return all[i];
        }
        return null;
    }
}
