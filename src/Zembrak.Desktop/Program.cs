using Zembrak.Desktop.Hosting;

namespace Zembrak.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, GameLauncher.Run);
}
