/*
 * Checks where KeptShots.Keep copies a screenshot folder, through the overload that takes the
 * destination and test name as arguments, so VEXA_KEEP_SHOTS plays no part. Made-up shots and kept
 * copies share one temporary root, deleted after each test. The class's KeepsShots attribute sets
 * CurrentTest before each test body, and the last test reads it back.
 */
namespace Hub.Tests.Desktop;

[KeepsShots]
public sealed class KeptShotsTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("vexa-kept-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // What a window test's run leaves: the player's F12 shots, named as every run names them.
    string Shots(string run, byte mark)
    {
        var dir = Path.Combine(root, run, "shots");
        Directory.CreateDirectory(dir);
        foreach (var name in new[] { "shot000.png", "shot001.png" }) File.WriteAllBytes(Path.Combine(dir, name), [mark]);
        return dir;
    }

    [Fact]
    public void Each_test_keeps_its_shots_in_its_own_folder_and_a_second_run_of_one_beside_the_first()
    {
        var keep = Path.Combine(root, "kept");
        var runs = new (string Test, byte Mark, string Folder)[]
        {
            ("WindowEndToEndTests.A_person_installs", 1, "WindowEndToEndTests.A_person_installs"),
            ("SortingWindowTests.A_child_sorts", 2, "SortingWindowTests.A_child_sorts"),
            ("WindowEndToEndTests.A_person_installs", 3, "WindowEndToEndTests.A_person_installs-2"), // a theory's next row
        };
        // Runs 0 and 2 share a test name: the first finds its folder free, the other finds it
        // taken and gets "-2". Reading starts after the last copy, so an overwrite would show mark
        // 3 where 1 belongs.
        for (int i = 0; i < runs.Length; i++)
            Assert.Equal(Path.Combine(keep, runs[i].Folder), KeptShots.Keep(Shots("run" + i, runs[i].Mark), keep, runs[i].Test));
        foreach (var (_, mark, folder) in runs)
            foreach (var name in new[] { "shot000.png", "shot001.png" })
                Assert.Equal([mark], File.ReadAllBytes(Path.Combine(keep, folder, name)));
    }

    [Fact]
    public void Nothing_is_kept_unless_asked_or_when_no_shot_was_taken()
    {
        Assert.Null(KeptShots.Keep(Shots("run", 1), null, "T.M"));
        Assert.Null(KeptShots.Keep(Shots("run", 1), "", "T.M"));
        // Here a destination is given but the source folder does not exist, so Keep returns before
        // creating "kept".
        Assert.Null(KeptShots.Keep(Path.Combine(root, "never"), Path.Combine(root, "kept"), "T.M"));
        Assert.False(Directory.Exists(Path.Combine(root, "kept")));
    }

    [Fact]
    public void The_attribute_names_the_test_that_runs()
        => Assert.Equal(nameof(KeptShotsTests) + "." + nameof(The_attribute_names_the_test_that_runs), KeptShots.CurrentTest);
}
