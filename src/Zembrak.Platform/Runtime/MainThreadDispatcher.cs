using System.Collections.Concurrent;

namespace Zembrak.Platform.Runtime;

/// <summary>Work posted from other threads (service callbacks) runs on the game's thread at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action work) => queue.Enqueue(work);

    public int Pending => queue.Count;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out Action? work); i++)
            work();
    }
}
