using System.Globalization;
using Hub.Packages;
using VexaEngine;

// Runs one package flow the way the hub does, for the crash tests. With a park step
// ("extract:N" or "move:N") it stops at that step of the installation, says "parked", and waits
// there to be killed; otherwise it runs the flow to its end and says how it ended.
if (args.Length < 6)
{
    Console.Error.WriteLine("usage: PackageInstallChild <persistent dir> <packaged dir> <res version> <init|download:N|update:N> <server url|-> <park step|none>");
    return 2;
}
AppPaths.PersistentData = args[0];
AppPaths.PackagedAssets = args[1];
AppConst.config.resVersion = int.Parse(args[2], CultureInfo.InvariantCulture);
AppConst.config.wrapVersion = 3;
var flow = args[3];
if (args[4] != "-")
{
    AppConst.UpdateMode = true;
    ContentServers.GlobalUrls = [args[4]];
}
PackageServices.IsInChina = () => false;
PackageServices.GetMainAppUrls = () => "";
PackageServices.Toast = _ => { };
PackageServices.SendEvent = (_, _) => { };

string? parkStep = null;
int parkAt = 0;
if (args[5] != "none")
{
    var parts = args[5].Split(':');
    parkStep = parts[0];
    parkAt = int.Parse(parts[1], CultureInfo.InvariantCulture);
}
InstallSteps.Reached = (step, count) =>
{
    if (step != parkStep || count != parkAt) return;
    Console.WriteLine("parked");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
};

using var host = new HeadlessHost();
var manager = AppUpdateAndDownloader.Instance;
string? outcome = null;
manager.OnComplete = n => outcome = "complete " + n;
manager.OnFail = n => outcome = "fail " + n;
manager.OnNoUpdate = () => outcome = "no update";
var kind = flow.Split(':');
switch (kind[0])
{
    case "init": manager.InitGame(); break;
    case "download": manager.DownloadSonApp(kind[1], 3); break;
    case "update": manager.UpdateGame(kind[1], 3); break;
    default: Console.Error.WriteLine("unknown flow " + flow); return 2;
}
var clock = System.Diagnostics.Stopwatch.StartNew();
while (outcome == null)
{
    if (clock.Elapsed > TimeSpan.FromSeconds(60))
    {
        Console.Error.WriteLine("the flow did not finish");
        return 1;
    }
    host.Step(1f / 60f);
    Thread.Sleep(1);
}
Console.WriteLine(outcome);
return 0;
