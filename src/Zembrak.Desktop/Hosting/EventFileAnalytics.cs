using Zembrak.Platform.Services;

namespace Zembrak.Desktop.Hosting;

/// <summary>The game's analytics events, one JSON line each in the data folder's event file.</summary>
internal sealed class EventFileAnalytics(EventFile file) : IAnalytics
{
    public void LogEvent(string name) => file.Append(name);
}
