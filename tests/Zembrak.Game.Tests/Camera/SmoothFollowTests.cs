/*
 * Tests the missile camera, which takes the view while a missile is near an enemy and gives it
 * back to the player's camera afterwards. Start builds a scene with the missile camera at the
 * origin, a player camera and a dummy target to park on; each test adds enemies and missiles
 * through the callback. Arena steps the frames, after which the tests read the follow component,
 * the camera's state and its position. A tolerance comparer at the end serves positions that are
 * only approached.
 */
using System.Numerics;
using Zembrak.Game.Camera;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Camera;

public class SmoothFollowTests
{
    private sealed record Rig(Arena Arena, SmoothFollow Follow, CameraView View, SceneObject PlayerCam,
                              SceneObject Dummy);

    /// <summary>A missile camera at the origin with its parking frame and a player camera rig, plus whatever
    /// <paramref name="more"/> adds.</summary>
    private static Rig Start(Action<Scene>? more = null)
    {
        SmoothFollow follow = null!;
        SceneObject playerCam = null!, dummy = null!;
        Arena arena = Arena.Start(scene =>
        {
            playerCam = scene.CreateObject("Player camera rig");
            playerCam.Add(new CameraView());
            dummy = scene.CreateObject("Dummy target", null, "dummytarget");
            SceneObject cam = scene.CreateObject("Missile camera", null, SmoothFollow.Tag);
            // Starts disabled, so a test that finds it enabled knows the follow component switched
            // it on.
            cam.Add(new CameraView { Depth = 5, Enabled = false });
            follow = cam.Add(new SmoothFollow
            {
                dummytarget = dummy.Frame, playercam = playerCam, rotationDamping = 3f, heightDamping = 2f,
            });
            // Runs inside the scene's building, so the enemies and missiles exist before the first
            // frame.
            more?.Invoke(scene);
        });
        return new Rig(arena, follow, follow.GetComponent<CameraView>()!, playerCam, dummy);
    }

    private static SceneObject Enemy(Scene scene, Vector3 at) => Arena.Enemy(scene, at);

    /// <summary>
    /// The tag is what marks the object as a missile; it has no behaviour and stays where it is
    /// put, which keeps the expected camera positions fixed.
    /// </summary>
    private static SceneObject Missile(Scene scene, Vector3 at)
    {
        SceneObject m = scene.CreateObject("Missile", null, "missile");
        m.Position = at;
        return m;
    }

    [Fact]
    public void WithoutAMissile_TheViewStaysWithThePlayer_EveryFrame()
    {
        Rig rig = Start(scene => Enemy(scene, new Vector3(0f, 0f, 50f)));

        for (int i = 0; i < 5; i++)
        {
            rig.Arena.Frames(1);
            Assert.False(rig.View.Enabled);
            Assert.True(rig.PlayerCam.ActiveSelf);
            Assert.Same(rig.Dummy.Frame, rig.Follow.target);
        }
        // The enemy was found, so the view stays off for want of a missile and not for want of an
        // enemy.
        Assert.Single(rig.Follow.respawns);
    }

    /// <summary>
    /// The limit is exclusive: at 499 units from the enemy the missile is watched, at exactly 500
    /// it is not.
    /// </summary>
    [Theory]
    [InlineData(499f, true)]
    [InlineData(500f, false)]
    public void AMissileNearTheEnemyNearestTheCamera_TakesTheView(float fromEnemy, bool watching)
    {
        SceneObject missile = null!;
        Rig rig = Start(scene =>
        {
            Enemy(scene, new Vector3(0f, 0f, 100f));
            Enemy(scene, new Vector3(0f, 0f, 2000f));
            // Shares z = 100 with the nearer enemy, so its distance to that enemy is exactly
            // fromEnemy; the enemy at z = 2000 is far beyond the limit.
            missile = Missile(scene, new Vector3(fromEnemy, 0f, 100f));
        });

        rig.Arena.Frames(1);

        Assert.Equal(watching, rig.Follow.Watching);
        Assert.Equal(watching, rig.View.Enabled);
        Assert.Equal(!watching, rig.PlayerCam.ActiveSelf);
        // The missile becomes the target in both cases; distance decides only whether the view is
        // taken.
        Assert.Same(missile.Frame, rig.Follow.target);
        // while it watches, it is drawn moved along with the missile
        Assert.Same(watching ? missile.Frame : null, rig.Follow.GetComponent<DrawnAlong>()!.Anchor);
    }

    [Theory]
    [InlineData(MissileViewMode.Full, true, false, false)]
    [InlineData(MissileViewMode.Corner, true, true, true)]
    [InlineData(MissileViewMode.Off, false, true, false)]
    public void TheViewChoice_DecidesWhatShows_WhileTheCameraMovesAsInTheFullView(MissileViewMode mode, bool viewOn,
                                                                                 bool rigOn, bool inset)
    {
        // Builds a new scene for each call and sets the mode before the first frame, so two
        // flights differ in nothing but the mode.
        Vector3 FlownWith(MissileViewMode m, out Rig rig)
        {
            rig = Start(scene =>
            {
                Enemy(scene, new Vector3(0f, 0f, 300f));
                Missile(scene, new Vector3(0f, 20f, 100f));
            });
            rig.Follow.mode = m;
            rig.Arena.Frames(30);
            return rig.Follow.Frame.Position;
        }

        Vector3 full = FlownWith(MissileViewMode.Full, out _);
        Vector3 chosen = FlownWith(mode, out Rig rig);

        // Holds for Off too: the camera goes on following the missile although nothing of it is
        // shown.
        Assert.True(rig.Follow.Watching);
        Assert.Equal((viewOn, rigOn, inset), (rig.View.Enabled, rig.PlayerCam.ActiveSelf, rig.View.Inset));
        // the main view is the rig's unless the missile takes it whole; a corner window is never the main view
        CameraView main = CameraView.Current(rig.Arena.Scene)!;
        Assert.Same(mode == MissileViewMode.Full ? rig.View : rig.PlayerCam.GetComponent<CameraView>(), main);
        Assert.Same(inset ? rig.View : null, CameraView.CurrentInset(rig.Arena.Scene));
        // the missiles choose their target from where this camera is: the same in every choice
        Assert.Equal(full, chosen);
    }

    [Fact]
    public void TheMissileViewFollowsBehindAndAbove_AndHandsBackTheFrameAfterTheMissileIsGone()
    {
        SceneObject missile = null!;
        Rig rig = Start(scene =>
        {
            Enemy(scene, new Vector3(0f, 0f, 300f));
            missile = Missile(scene, new Vector3(0f, 20f, 100f));
        });
        rig.Follow.distance = 10f;
        rig.Follow.height = 5f;

        // The eased height starts from 0, so it needs many frames to come within the 0.05
        // tolerance below.
        rig.Arena.Frames(200);
        ObjectFrame cam = rig.Follow.Frame;
        // heading along the missile's (+z), height eased to 5 above it, looking at it
        Assert.Equal(new Vector3(0f, 25f, 90f), cam.Position, new Vector3Comparer(0.05f));
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(missile.Position - cam.Position)) > 0.9999f);

        // removed at the end of this frame, as a detonation does
        missile.Remove();
        rig.Arena.Frames(1);
        Assert.True(missile.IsRemoved);
        // The missile was still present while the frame before ran, so only this one finds it gone
        // and hands the view back.
        rig.Arena.Frames(1);
        Assert.False(rig.View.Enabled);
        Assert.True(rig.PlayerCam.ActiveSelf);
        Assert.Same(rig.Dummy.Frame, rig.Follow.target);
    }

    [Fact]
    public void WithDampingsAtZero_TheCameraKeepsItsHeadingAndHeight_AndOnlyMovesAlong()
    {
        SceneObject missile = null!;
        Rig rig = Start(scene =>
        {
            Enemy(scene, new Vector3(0f, 0f, 300f));
            missile = Missile(scene, new Vector3(0f, 20f, 100f));
            // Turned to face +x, so a camera that followed the heading would end up near x = -10
            // and not at x = 0.
            missile.Frame.Rotation = MathX.FromEuler(0f, 90f, 0f);
        });
        rig.Follow.rotationDamping = 0f;
        rig.Follow.heightDamping = 0f;

        rig.Arena.Frames(3);

        // Height stays at the starting 0 instead of rising toward the missile's 20, and z is 100
        // less the default distance of 10.
        Assert.Equal(new Vector3(0f, 0f, 90f), rig.Follow.Frame.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void TheClosestEnemy_IsMeasuredFromTheCamera_TheFirstOfEquallyNearOnesWins_AndNoneOfNone()
    {
        Rig rig = Start();
        Scene scene = rig.Arena.Scene;
        rig.Follow.Frame.Position = new Vector3(0f, 0f, 0f);
        ObjectFrame a = scene.CreateObject("a").Frame, b = scene.CreateObject("b").Frame,
            c = scene.CreateObject("c").Frame;
        a.Position = new Vector3(0f, 0f, 30f);
        b.Position = new Vector3(20f, 0f, 0f);
        c.Position = new Vector3(-20f, 0f, 0f);

        // b and c are both 20 away and a is 30, so the order of the list decides between b and c,
        // as the swapped call shows.
        Assert.Same(b, rig.Follow.GetClosestEnemy([a, b, c]));
        Assert.Same(c, rig.Follow.GetClosestEnemy([a, c, b]));
        Assert.Null(rig.Follow.GetClosestEnemy([]));
    }
}

/// <summary>
/// Equality within a distance, for positions that are eased toward and never met exactly; the
/// flight view tests use it too.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that count as equal can differ in every component, so only a constant hash keeps
    /// equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
