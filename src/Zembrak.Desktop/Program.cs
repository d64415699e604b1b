using Zembrak.Desktop.Hosting;

namespace Zembrak.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // a fault on a worker thread would otherwise end the process with the runtime's stack trace on the console
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            Console.Error.WriteLine(e.ExceptionObject is Exception fault
                ? $"zembrak stopped: {fault.GetType().Name}: {fault.Message.ReplaceLineEndings(" ")}"
                : "zembrak stopped");
            Environment.Exit(ExitCodes.Failed);
        };
        return CommandLine.Run(args, GameLauncher.Run);
    }
}
