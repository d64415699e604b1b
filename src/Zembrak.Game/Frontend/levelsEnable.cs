using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The entrance of a page of level buttons: they grow at the page's centre for half a second, then spread out to their
/// places in the next half second.
/// </summary>
public sealed class levelsEnable : Component
{
    public const float Duration = 0.5f;

    // Scene data: the ten buttons of the page.
    public SceneObject one = null!;
    public SceneObject two = null!;
    public SceneObject three = null!;
    public SceneObject four = null!;
    public SceneObject five = null!;
    public SceneObject six = null!;
    public SceneObject seven = null!;
    public SceneObject eight = null!;
    public SceneObject nine = null!;
    public SceneObject ten = null!;

    private SceneObject[] images = [];
    private Vector3[] homePositions = [];
    private Vector3[] homeScales = [];

    protected override void OnCreated()
    {
        images = [one, two, three, four, five, six, seven, eight, nine, ten];
        homePositions = new Vector3[images.Length];
        homeScales = new Vector3[images.Length];
        for (int i = 0; i < images.Length; i++)
        {
            homePositions[i] = images[i].Frame.LocalPosition;
            homeScales[i] = images[i].Frame.LocalScale;
        }
    }

    protected override void OnActivated()
    {
        TweenEngine tweens = TweenEngine.For(Session);
        tweens.RestartAll();
        // A "from" tween returns to the value the button has when it is made. Shown again mid-entrance, that value
        // would be half grown, so each starts from the button's place in the scene.
        for (int i = 0; i < images.Length; i++)
        {
            images[i].Frame.LocalScale = homeScales[i];
            tweens.ScaleFrom(images[i], Vector3.Zero, Duration);
        }
        for (int i = 0; i < images.Length; i++)
        {
            images[i].Frame.LocalPosition = homePositions[i];
            tweens.MoveFrom(images[i], Vector3.Zero, Duration).SetDelay(Duration);
        }
    }
}
