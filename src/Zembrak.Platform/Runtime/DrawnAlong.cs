using System.Numerics;

namespace Zembrak.Platform.Runtime;

/// <summary>
/// For an object that its components place every frame from another that moves in physics steps (the missile
/// camera behind its missile): while the scene sits at its drawn poses, it moves by as much as that other object
/// does, so the two keep the distance the frame gave them on screen too. Placed from the step pose and drawn as it
/// is, the camera saw its missile, drawn between two steps, spring back and forth every frame.
/// </summary>
public sealed class DrawnAlong : Component, IIndexedComponent
{
    private Vector3 anchorStepped;
    private Vector3 savedPosition;
    private int drawnVersion;
    private bool shifted;

    /// <summary>What it keeps its distance to as drawn; none for nothing.</summary>
    public ObjectFrame? Anchor { get; set; }

    /// <summary>Before the drawn poses are taken: where each anchor stands after the last step.</summary>
    internal static void Record(Scene scene)
    {
        IReadOnlyList<DrawnAlong> all = scene.Indexed<DrawnAlong>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Anchor is { } anchor)
                all[i].anchorStepped = anchor.Position;
        }
    }

    /// <summary>Once the bodies and stepped objects are drawn between steps: each follower moves as its anchor did.
    /// </summary>
    internal static void Begin(Scene scene)
    {
        IReadOnlyList<DrawnAlong> all = scene.Indexed<DrawnAlong>();
        for (int i = 0; i < all.Count; i++)
        {
            DrawnAlong d = all[i];
            d.shifted = false;
            if (!d.IsActive || d.Anchor is not { } anchor || anchor.Owner.IsRemoved)
                continue;
            Vector3 moved = anchor.Position - d.anchorStepped;
            if (moved == Vector3.Zero)
                continue;
            d.savedPosition = d.Frame.LocalPosition;
            d.Frame.Position += moved;
            d.drawnVersion = d.Frame.Version;
            d.shifted = true;
        }
    }

    internal static void End(Scene scene)
    {
        IReadOnlyList<DrawnAlong> all = scene.Indexed<DrawnAlong>();
        for (int i = 0; i < all.Count; i++)
        {
            DrawnAlong d = all[i];
            if (!d.shifted)
                continue;
            d.shifted = false;
            // put somewhere by hand meanwhile: it stays there
            if (d.Frame.Version == d.drawnVersion)
                d.Frame.LocalPosition = d.savedPosition;
        }
    }
}
