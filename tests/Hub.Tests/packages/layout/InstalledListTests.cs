/*
 * Tests how the list of an installed package is written, trimmed before a change and cleaned up
 * after a kill. Write replaces the list as a whole and reports whether it wrote anything, so a
 * reader sees either the old text or the new one. Forget removes the lines of files that are about
 * to change, and SweepTemporaries deletes what an interrupted write leaves. Each test works in its
 * own temporary folder.
 */
using Hub.Packages;

namespace Hub.Tests.Packages;

public sealed class InstalledListTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vexa-list-").FullName;
    string List => Path.Combine(dir, "game.txt");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_list_is_written_line_by_line_and_left_alone_when_its_text_would_not_change()
    {
        Assert.True(InstalledList.Write(List, ["a|1", "b|2"]));
        Assert.Equal("a|1\nb|2\n", File.ReadAllText(List));
        // A date far in the past, so that any rewrite would show as a changed time stamp.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(List, stamp);

        // Unchanged: nothing is written (a read-only data folder stays usable).
        Assert.False(InstalledList.Write(List, ["a|1", "b|2"]));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(List));

        Assert.True(InstalledList.Write(List, ["a|9"]));
        Assert.Equal("a|9\n", File.ReadAllText(List));
        Assert.Equal(["game.txt"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Readers_never_see_half_a_list_while_two_writers_replace_it()
    {
        // The two lists differ in length and in content, so a partial or mixed text cannot equal
        // either of them.
        var a = Enumerable.Range(0, 2000).Select(i => "a/file" + i + "|" + new string('a', 32)).ToArray();
        var b = Enumerable.Range(0, 1500).Select(i => "b/file" + i + "|" + new string('b', 32)).ToArray();
        string textA = string.Concat(a.Select(l => l + "\n")), textB = string.Concat(b.Select(l => l + "\n"));
        // Written before the reader starts, so the file exists at its first read.
        InstalledList.Write(List, a);
        bool stop = false;
        var torn = new List<int>();
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                var text = File.ReadAllText(List);
                if (text != textA && text != textB) lock (torn) torn.Add(text.Length);
            }
        });
        var writers = new[] { a, b }.Select(lines => new Thread(() =>
        {
            // Each writer alternates between the two lists, starting with its own. Writing one
            // list over and over would soon change nothing and put no strain on the replacement.
            for (int i = 0; i < 150; i++) InstalledList.Write(List, i % 2 == 0 ? lines : lines == a ? b : a);
        })).ToArray();
        reader.Start();
        foreach (var w in writers) w.Start();
        foreach (var w in writers) w.Join();
        // Set only after both writers have ended, so the reader covers all 300 calls to Write.
        Volatile.Write(ref stop, true);
        reader.Join();
        Assert.Empty(torn);
        // Neither writer may leave a temporary file behind, even when both replace the list at the
        // same moment.
        Assert.Equal(["game.txt"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Forget_drops_the_lines_of_the_files_about_to_change_and_keeps_the_rest()
    {
        File.WriteAllText(List, "a/x|1\n./b//y|2\nc|3\n\nshort\n");
        InstalledList.Forget(dir, List, new HashSet<string> { "b/y", "c" });
        // "./b//y" is brought to the form "b/y" before it is compared, so it is dropped too. The
        // blank line and "short", which are not entries, are not carried over.
        Assert.Equal("a/x|1\n", File.ReadAllText(List));

        File.Delete(List);
        InstalledList.Forget(dir, List, new HashSet<string> { "a/x" });
        // Forgetting lines of a list that does not exist must not create one, since a list helps
        // to mark a package as installed.
        Assert.False(File.Exists(List));
    }

    [Fact]
    public void Writes_cut_short_by_a_kill_are_swept()
    {
        File.WriteAllText(Path.Combine(dir, "game.txt.0123456789ab.tmp"), "half");
        File.WriteAllText(Path.Combine(dir, "notes.tmp"), "kept");
        InstalledList.SweepTemporaries(dir);
        // Only names in the form of a list's own temporary are swept. A file that merely ends in
        // ".tmp" stays.
        Assert.Equal(["notes.tmp"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}
