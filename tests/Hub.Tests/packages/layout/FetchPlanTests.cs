/*
 * Checks how FetchPlan.Make decides what an update has to download. It weighs the installed list,
 * the new list and the files on disk: Fetch names what must be downloaded, Move names the files to
 * be replaced by a pending copy, which lies beside the target with an underscore added to its
 * name. Each test gets its own temporary root, created in the constructor and deleted in Dispose.
 */
using System.Text;
using Hub.Packages;

namespace Hub.Tests.Packages;

public sealed class FetchPlanTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "vexa-plan-" + Guid.NewGuid().ToString("N"));
    static readonly byte[] Old = "old"u8.ToArray(), New = "new"u8.ToArray();

    public FetchPlanTests() => Directory.CreateDirectory(root + "/g");
    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// The empty last element is what splitting a text that ends in a line break leaves behind.
    /// </summary>
    string[] NewList => [ "g/a.bin|" + ServedPackages.Md5(New), "" ];

    void Put(string rel, byte[] bytes) => File.WriteAllBytes(root + "/" + rel, bytes);

    [Fact]
    public void A_file_listed_and_on_disk_with_the_new_digest_is_skipped()
    {
        Put("g/a.bin", New);
        // The installed digest "x" matches nothing. The file is still skipped, so being listed
        // matters here, while the digest is taken from the file on disk.
        var plan = FetchPlan.Make(root, new Dictionary<string, string> { ["g/a.bin"] = "x" }, NewList);
        Assert.Empty(plan.Fetch);
        Assert.Empty(plan.Move);
    }

    [Fact]
    public void A_file_missing_from_the_installed_list_is_fetched_whatever_is_on_disk()
    {
        Put("g/a.bin", New);
        var plan = FetchPlan.Make(root, new Dictionary<string, string>(), NewList);
        Assert.Single(plan.Fetch);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pending_copy_is_kept_when_its_digest_is_the_new_one_and_replaced_otherwise(bool matching)
    {
        Put("g/a.bin", Old);
        Put("g/a.bin_", matching ? New : Old);
        var plan = FetchPlan.Make(root, new Dictionary<string, string> { ["g/a.bin"] = "x" }, NewList);
        // Move holds the final path without the underscore, whether the copy is already there or
        // has yet to be fetched.
        Assert.Equal([root + "/g/a.bin"], plan.Move);
        Assert.Equal(matching ? 0 : 1, plan.Fetch.Count);
        // Making the plan itself deletes a pending copy with the wrong digest, so the later
        // download does not meet it.
        Assert.Equal(matching, File.Exists(root + "/g/a.bin_"));
    }

    [Fact]
    public void A_list_with_a_path_leaving_the_directory_is_refused_before_anything_changes()
    {
        Put("g/a.bin_", Old);
        // The first line is valid and its pending copy is outdated. Handling the lines one at a
        // time would delete that copy before the bad path was met, so its survival shows that the
        // whole list is checked first.
        var lines = new[] { "g/a.bin|" + ServedPackages.Md5(New), "../../evil.sh|" + ServedPackages.Md5(New) };
        var plan = FetchPlan.Make(root, new Dictionary<string, string>(), lines);
        Assert.Equal("../../evil.sh", plan.RefusedPath);
        Assert.Empty(plan.Fetch);
        Assert.True(File.Exists(root + "/g/a.bin_"));
    }

    [Fact]
    public void Crlf_lists_match_digests_because_they_are_trimmed()
    {
        Put("g/a.bin", New);
        // Besides the CRLF, Encoding.UTF8 writes a byte order mark before the first path, and the
        // path has to match all the same.
        File.WriteAllText(root + "/g.txt", "g/a.bin|" + ServedPackages.Md5(New) + "\r\n", Encoding.UTF8);
        var installed = FileList.ReadMap(root + "/g.txt");
        var plan = FetchPlan.Make(root, installed, ["g/a.bin|" + ServedPackages.Md5(New) + "\r"]);
        Assert.Empty(plan.Fetch);
    }
}
