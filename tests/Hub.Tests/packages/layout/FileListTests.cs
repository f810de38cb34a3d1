/*
 * Tests the parsing of the two small text formats that describe packages, and the check that keeps
 * listed paths inside the data folder. FileList.Parse turns "path|digest" lines into entries,
 * IsInside judges a path against a root, and ZipMeta.Parse reads "digest|size" or returns null.
 */
using Hub.Packages;

namespace Hub.Tests.Packages;

public sealed class FileListTests
{
    /// <summary>
    /// Fields are split at the bar and trimmed one by one, and the third row shows that anything
    /// after the second field is dropped.
    /// </summary>
    [Theory]
    [InlineData("a/b.lua|0123456789abcdef0123456789abcdef\n", "a/b.lua", "0123456789abcdef0123456789abcdef")]
    [InlineData("a/b.lua|0123456789abcdef0123456789abcdef\r\n", "a/b.lua", "0123456789abcdef0123456789abcdef")]
    [InlineData("  a/b.lua  | 0123456789abcdef0123456789abcdef \r|extra\n", "a/b.lua", "0123456789abcdef0123456789abcdef")]
    public void A_line_gives_its_path_and_digest_with_spaces_and_line_ends_trimmed(string text, string path, string digest)
    {
        var e = Assert.Single(FileList.Parse(text));
        Assert.Equal(path, e.RelativePath);
        Assert.Equal(digest, e.Digest);
    }

    [Fact]
    public void Short_lines_and_the_empty_last_line_are_ignored()
    {
        // The dropped lines have zero or two characters. "a|1" has three, the least that holds a
        // path, a bar and a digest, and is kept.
        var entries = FileList.Parse("x|y\n\nab\nz|\na|1\n");
        Assert.Equal(["x", "a"], entries.Select(e => e.RelativePath));
    }

    /// <summary>
    /// "game/sub/../a.lua" would end up inside and is still refused, so a parent step is not
    /// resolved but rejected. Backslashes do not get round this.
    /// </summary>
    [Theory]
    [InlineData("game/a.lua", true)]
    [InlineData("game/sub/../a.lua", false)]
    [InlineData("../outside.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/Windows/x", false)]
    [InlineData("game\\..\\..\\x", false)]
    [InlineData("", false)]
    public void Only_paths_inside_the_data_directory_are_accepted(string path, bool inside)
        => Assert.Equal(inside, FileList.IsInside(Path.GetTempPath() + "root", path));

    /// <summary>
    /// Exactly two fields are needed, and the second must be a number: "a|1|2" fails on the first
    /// rule, "a|big" on the second.
    /// </summary>
    [Theory]
    [InlineData("d41d8cd98f00b204e9800998ecf8427e|1024", true, 1024)]
    [InlineData("d41d8cd98f00b204e9800998ecf8427e|1024\n", true, 1024)]
    [InlineData("d41d8cd98f00b204e9800998ecf8427e", false, 0)]
    [InlineData("a|1|2", false, 0)]
    [InlineData("a|big", false, 0)]
    [InlineData("", false, 0)]
    public void A_zip_meta_text_splits_into_digest_and_size_or_counts_as_absent(string text, bool known, int size)
    {
        var meta = ZipMeta.Parse(text);
        Assert.Equal(known, meta != null);
        if (known) Assert.Equal(size, meta!.Value.Size);
    }
}
