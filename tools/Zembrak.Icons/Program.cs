/*
 * Renders the game icon at each size once, keeps the PNGs by size, and writes them out singly and
 * packed into the ICO and ICNS files.
 */
using Zembrak.Game.Assets;
using Zembrak.Icons;

// Usage: Zembrak.Icons DIR   (writes zembrak-N.png at every size, zembrak.png at 256, zembrak.ico, zembrak.icns)
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zembrak.Icons DIR");
    return 2;
}
string dir = Directory.CreateDirectory(args[0]).FullName;
var pngs = new Dictionary<int, byte[]>();
foreach (int size in GameIcon.Sizes)
{
    pngs[size] = IconFiles.Png(GameIcon.Render(size), size, size);
    File.WriteAllBytes(Path.Combine(dir, $"zembrak-{size}.png"), pngs[size]);
}
File.WriteAllBytes(Path.Combine(dir, "zembrak.png"), pngs[256]);
int[] windows = [16, 24, 32, 48, 64, 128, 256];
// Leaves out 24 and 48, for which Icns throws. Sizes in both lists must be in GameIcon.Sizes, or
// the lookup fails.
int[] mac = [16, 32, 64, 128, 256, 512, 1024];
File.WriteAllBytes(Path.Combine(dir, "zembrak.ico"), IconFiles.Ico([.. windows.Select(s => (s, pngs[s]))]));
File.WriteAllBytes(Path.Combine(dir, "zembrak.icns"), IconFiles.Icns([.. mac.Select(s => (s, pngs[s]))]));
Console.WriteLine($"icons written to {dir}");
return 0;
