using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Camera;

/// <summary>
/// On the short-lived camera that looks down on a fresh wreck: it takes the view from the player's camera for half a
/// second, then gives it back, and removes its own object after <see cref="LifeTime"/>. A camera object spawned
/// while the player's camera is already away finds none to take, so the switches never nest.
/// </summary>
#pragma warning disable CS8981 // the scene knows the component by this name
public sealed class cameradestroy : Component
#pragma warning restore CS8981
{
    public const string PlayerCameraTag = "MyCam";

    /// <summary>How long the wreck is watched; the life time must not be shorter.</summary>
    public const float WatchSeconds = 0.5f;

    public float LifeTime = 3.0f;
    public SceneObject? cameraaa;

    protected override void OnFirstFrame()
    {
        if (Scene.FindWithTag(PlayerCameraTag) is { } playerCamera)
            cameraaa = playerCamera;
        StartSequence(WatchTheWreck());
        Owner.Remove(LifeTime);
    }

    private IEnumerator<Wait> WatchTheWreck()
    {
        cameraaa?.SetActive(false);
        yield return Wait.Seconds(WatchSeconds);
        cameraaa?.SetActive(true);
    }
}
