using System.Numerics;

namespace Zembrak.Platform.Runtime;

/// <summary>
/// For an object that its components move in physics steps (a chase camera): its pose is kept after each step, and
/// while the host draws, the object sits between its last two step poses, as simulated bodies do. The simulation runs
/// at 50 Hz and the display at 60, so without this a camera moved in steps stands still every sixth frame and the
/// world judders behind it. An object moved by hand since the last step is drawn where it was put.
/// </summary>
public sealed class StepInterpolation : Component, IIndexedComponent
{
    private Vector3 previousPosition, currentPosition;
    private Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    private bool recorded;
    private bool drawnBetween;
    private Vector3 savedPosition;
    private Quaternion savedRotation;
    private int drawnVersion;

    protected internal override void OnActivated() => recorded = false;

    /// <summary>The pose it is drawn at when <paramref name="alpha"/> of a step has passed since the last one.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float alpha)
    {
        if (!recorded)
            return (Frame.Position, Frame.Rotation);
        float t = MathX.Clamp01(alpha);
        return (Vector3.Lerp(previousPosition, currentPosition, t),
                Quaternion.Slerp(previousRotation, currentRotation, t));
    }

    internal void Record()
    {
        Vector3 p = Frame.Position;
        Quaternion r = Frame.Rotation;
        if (!recorded)
        {
            previousPosition = p;
            previousRotation = r;
            recorded = true;
        }
        else
        {
            previousPosition = currentPosition;
            previousRotation = currentRotation;
        }
        currentPosition = p;
        currentRotation = r;
    }

    /// <summary>After every physics step: each interpolated object keeps the pose the step left it at.</summary>
    internal static void RecordAll(Scene scene)
    {
        IReadOnlyList<StepInterpolation> all = scene.Indexed<StepInterpolation>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActive)
                all[i].Record();
        }
    }

    /// <summary>Only for drawing: puts every interpolated object between its last two step poses, until
    /// <see cref="EndRender"/> puts them back.</summary>
    public static void BeginRender(Scene scene, float alpha)
    {
        IReadOnlyList<StepInterpolation> all = scene.Indexed<StepInterpolation>();
        for (int i = 0; i < all.Count; i++)
        {
            StepInterpolation s = all[i];
            s.drawnBetween = false;
            if (!s.IsActive || !s.recorded)
                continue;
            ObjectFrame f = s.Frame;
            if (f.Position != s.currentPosition || f.Rotation != s.currentRotation)
                continue;
            s.savedPosition = f.LocalPosition;
            s.savedRotation = f.LocalRotation;
            (Vector3 position, Quaternion rotation) = s.PoseAt(alpha);
            f.SetPose(position, rotation);
            s.drawnVersion = f.Version;
            s.drawnBetween = true;
        }
    }

    public static void EndRender(Scene scene, bool exactly = false)
    {
        IReadOnlyList<StepInterpolation> all = scene.Indexed<StepInterpolation>();
        for (int i = 0; i < all.Count; i++)
        {
            StepInterpolation s = all[i];
            if (!s.drawnBetween)
                continue;
            s.drawnBetween = false;
            // put somewhere by hand meanwhile: it stays there
            if (s.Frame.Version != s.drawnVersion)
                continue;
            if (exactly)
            {
                s.Frame.RestoreLocal(s.savedPosition, s.savedRotation);
                continue;
            }
            s.Frame.LocalPosition = s.savedPosition;
            s.Frame.LocalRotation = s.savedRotation;
        }
    }
}
