using System.Globalization;
using VexaEngine;

// Installs the packaged main app the way a start does, for the crash test: with "park" it stops
// stepping frames once the first archive has landed and waits there to be killed.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: PackageInstallChild <persistent dir> <packaged dir> <res version> [park]");
    return 2;
}
AppPaths.PersistentData = args[0];
AppPaths.PackagedAssets = args[1];
AppConst.config.resVersion = int.Parse(args[2], CultureInfo.InvariantCulture);
bool park = args.Length > 3 && args[3] == "park";
var marker = Path.Combine(args[0], "lua", "Comm", "Main.lua");

using var host = new HeadlessHost();
var manager = AppUpdateAndDownloader.Instance;
bool done = false;
manager.OnComplete = _ => done = true;
manager.InitGame();
var clock = System.Diagnostics.Stopwatch.StartNew();
while (!done)
{
    if (clock.Elapsed > TimeSpan.FromSeconds(30))
    {
        Console.Error.WriteLine("install did not finish");
        return 1;
    }
    host.Step(1f / 60f);
    if (park && File.Exists(marker) && Preferences.GetInt("MiniVersion") != AppConst.resVersion)
    {
        Console.WriteLine("installing");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
    Thread.Sleep(1);
}
Console.WriteLine("installed");
return 0;
