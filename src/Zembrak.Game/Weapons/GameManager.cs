using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>The score keeper of the score display: a score and a kill count, fed by the death hooks.</summary>
public sealed class GameManager : Component
{
    public int Score;
    public int Killed;

    protected override void OnFirstFrame()
    {
        Score = 0;
        Killed = 0;
    }

    public void AddScore(int score)
    {
        Score += score;
        Killed += 1;
    }

    /// <summary>Switches the score display, if the scene has one, to its game-over mode.</summary>
    public void GameOver() => Scene.FindComponent<IGameOverScreen>()?.ShowGameOver();
}
