/*
 * Checks the builder's android production output against md5sum and unzip, so that a mistake in
 * the builder's own hashing or zip writing cannot confirm itself. The constructor builds the
 * sample tree, and the tests then read the result below a folder named by package version: 4 for
 * mainapp, 3 for puzzle. They compare the file list with the digests and archive contents, the
 * archives with their meta files, and the order of entries inside the archives. Both tools must be
 * on the path.
 */
namespace Tools.Tests.ContentBuilder;

/// <summary>What the builder writes, checked by the system's own md5sum and unzip.</summary>
[Collection(EngineCollection.Name)]
public sealed class BuiltContentToolAgreementTests : IDisposable
{
    readonly ContentSources src = new();
    readonly string server;

    public BuiltContentToolAgreementTests()
    {
        src.Build(platforms: "android");
        server = Path.Combine(src.Out, "server", "android", "production");
    }

    public void Dispose() => src.Dispose();

    /// <summary>
    /// Runs md5sum in the given folder with relative paths, so the returned keys have the same form
    /// as those in the builder's list.
    /// </summary>
    static Dictionary<string, string> Md5sum(string cwd, IEnumerable<string> files)
    {
        var (code, output) = ContentSources.Run("md5sum", files, cwd);
        Assert.Equal(0, code);
        // A line of md5sum output is digest, two spaces, path. The limit of 2 keeps a path whole
        // even if it contains two spaces itself.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split("  ", 2)).ToDictionary(p => p[1], p => p[0]);
    }

    [Theory]
    [InlineData("4", "mainapp")]
    [InlineData("3", "puzzle")]
    public void File_lists_agree_with_md5sum_and_name_every_archived_file(string version, string pkg)
    {
        var root = Path.Combine(server, version);
        var text = File.ReadAllText(Path.Combine(root, pkg + ".txt"));
        Assert.EndsWith("\n", text);
        Assert.DoesNotContain("\r", text);
        // A list line is "path|digest". ToDictionary throws on a repeated path, so duplicates fail
        // here.
        var listed = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('|')).ToDictionary(p => p[0], p => p[1]);
        // Nothing is removed from the dictionary, so its keys come back in line order and this
        // checks that the file is sorted ordinally.
        Assert.Equal(listed.Keys.Order(StringComparer.Ordinal), listed.Keys);
        Assert.Equal(Md5sum(root, listed.Keys), listed);

        var archived = new List<string>();
        foreach (var zip in new[] { pkg + "lua.zip", pkg + ".zip", pkg + "raw.zip" })
        {
            var (code, names) = ContentSources.Run("unzip", ["-Z1", zip], root);
            Assert.Equal(0, code);
            // Names ending in a slash are directory entries, which the file list does not carry.
            archived.AddRange(names.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(n => !n.EndsWith('/')));
        }
        // Sorted lists rather than sets are compared, so a file packed into two of the archives
        // fails too.
        Assert.Equal(listed.Keys.Order(StringComparer.Ordinal), archived.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("4/mainapplua.zip")]
    [InlineData("4/mainapp.zip")]
    [InlineData("4/mainappraw.zip")]
    [InlineData("3/puzzlelua.zip")]
    [InlineData("3/puzzle.zip")]
    [InlineData("3/puzzleraw.zip")]
    public void Archives_pass_unzip_and_their_meta_files_match(string archive)
    {
        var path = Path.Combine(server, archive);
        var (code, output) = ContentSources.Run("unzip", ["-t", path]);
        Assert.True(code == 0, output);
        Assert.Contains("No errors detected", output);

        var meta = File.ReadAllText(path + ".txt");
        var parts = meta.Split('|');
        Assert.Equal(2, parts.Length);
        // The meta file holds "digest|size". md5sum is run from the archive's folder on the bare
        // name, which leaves a single entry to take.
        Assert.Equal(Md5sum(Path.GetDirectoryName(path)!, [Path.GetFileName(path)]).Single().Value, parts[0]);
        Assert.Equal(new FileInfo(path).Length.ToString(), parts[1]);
    }

    [Theory]
    [InlineData("4/mainapplua.zip")]
    [InlineData("4/mainapp.zip")]
    [InlineData("4/mainappraw.zip")]
    public void Archives_list_each_directory_before_the_files_in_it(string archive)
    {
        var (_, names) = ContentSources.Run("unzip", ["-Z1", Path.Combine(server, archive)]);
        var entries = names.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        Assert.NotEmpty(entries);
        for (int i = 0; i < entries.Count; i++)
        {
            // For "lua/lua_comm.vexa3d" the parent is "lua/", which must have a smaller index. The
            // entry "lua/" is trimmed to "lua", has no slash left and is skipped as top level.
            var e = entries[i].TrimEnd('/');
            int slash = e.LastIndexOf('/');
            if (slash < 0) continue;
            var parent = e[..(slash + 1)];
            int at = entries.IndexOf(parent);
            Assert.True(at >= 0 && at < i, $"{entries[i]} comes before its directory {parent}");
        }
    }
}
