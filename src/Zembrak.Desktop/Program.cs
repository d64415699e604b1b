using Zembrak.Desktop.Hosting;

namespace Zembrak.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
            WindowsConsole.AttachToParent();
        // a fault on a worker thread would otherwise end the process with the runtime's stack trace on the console
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            CrashLog.Fatal(e.ExceptionObject as Exception);
            Environment.Exit(ExitCodes.Failed);
        };
        return CommandLine.Run(args, GameLauncher.Run);
    }
}
