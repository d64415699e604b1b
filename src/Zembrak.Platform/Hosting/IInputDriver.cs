using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Hosting;

/// <summary>
/// Feeds a session's input in place of the devices: a replay, or a pilot that plays through the on-screen controls.
/// </summary>
public interface IInputDriver
{
    /// <summary>Sets the input of the next frame and says how long that frame is; null when the run is over.</summary>
    float? BeforeFrame(GameSession session, float frameTime);
}
