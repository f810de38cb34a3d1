/*
 * Turns a `build` command line into BuildOptions, runs ContentBuild.Run on them and prints the
 * packages and two directories it returns. Options are parsed in full before the build starts, so
 * a bad argument stops the run before anything is built. The exit code is 2 for bad usage, 1 for a
 * build that failed and 0 for success, with error text on standard error.
 */
namespace Vexa.ContentBuilder;

public static class Program
{
    const string Usage = "usage: content build [--out DIR] [--content DIR] [--platform android,ios] [--channel test,production] [--huawei]";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "build")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string outDir = Path.Combine("build", "content"), contentDir = "content";
        string[] platforms = ["android", "ios"], channels = ["test", "production"];
        bool huawei = false;
        for (int i = 1; i < args.Length; i++)
        {
            // Moves the loop's own i onto the value, so the for loop does not read it again as an
            // option. When nothing follows, i stays put and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--out": outDir = Next(); break;
                    case "--content": contentDir = Next(); break;
                    // Blank entries vanish and spaces are trimmed: "android, ,ios" gives two
                    // platforms, while "," gives an empty array that replaces the default.
                    case "--platform": platforms = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                    case "--channel": channels = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                    case "--huawei": huawei = true; break;
                    default: Console.Error.WriteLine($"unknown option {args[i]}\n{Usage}"); return 2;
                }
            }
            catch (ArgumentException e) { Console.Error.WriteLine($"{e.Message}\n{Usage}"); return 2; }
        }
        try
        {
            var r = ContentBuild.Run(new BuildOptions { ContentDir = contentDir, OutDir = outDir, Platforms = platforms, Channels = channels, Huawei = huawei });
            foreach (var (pkg, version, files) in r.Packages) Console.WriteLine($"{pkg}: version {version}, {files} files");
            Console.WriteLine($"server tree: {r.ServerDir}");
            Console.WriteLine($"packaged assets: {r.PackagedDir}");
            return 0;
        }
        catch (ContentBuildException e)
        {
            Console.Error.WriteLine("content build failed: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("content build failed: " + e.Message);
            return 1;
        }
    }
}
