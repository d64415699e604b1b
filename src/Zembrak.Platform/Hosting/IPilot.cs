using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Hosting;

/// <summary>
/// Plays the game in place of a player: before each frame it sets the touch-controls layer and the pointer, as the
/// host's input mapper would. The benchmark runs whichever pilot it is given, so a better one can replace the
/// scripted flight without touching the benchmark.
/// </summary>
public interface IPilot
{
    /// <summary>Called once before each frame of the session, with the frame's number (0 first).</summary>
    void BeforeFrame(GameSession session, int frame);
}
