using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Looks every few frames whether the data folder is still there, and makes it again when it was deleted while the
/// game ran: the lock first (so a second copy started now still finds the folder taken), then the progress with
/// everything memory holds. The log and the events file make themselves again at their next line.
/// </summary>
internal sealed class DataFolderKeeper(string folder, DataFolderLock folderLock, SqliteProgressStore? store, ILog log)
{
    // at the window's pace a few looks a second; one look is one stat of the lock file
    private const int frames_between_looks = 20;

    private int frames;
    private bool failing;

    public void AfterFrame()
    {
        if (++frames < frames_between_looks)
            return;
        frames = 0;
        try
        {
            // a change another program's lock kept back waits for the next look, not for the next change
            store?.RetryPending();
            if (!folderLock.Renew())
                return;
            failing = false;
            log.Warn($"the data folder '{folder}' was deleted while the game ran; made it again with its lock");
            store?.SaveAgainIfDeleted();
        }
        catch (DataFolderInUseException e)
        {
            if (!failing)
                log.Error($"{e.Message}, which took it after it was deleted while this one ran");
            failing = true;
        }
        catch (DataFolderException e)
        {
            // said once; the store says for itself what it cannot save
            if (!failing)
                log.Error(e.Message);
            failing = true;
        }
    }
}
