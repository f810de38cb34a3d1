/*
 * Tests how Preferences keeps typed values in memory, writes them to preferences.json on Save and
 * reads them back after Reload. Each test points AppPaths.PersistentData at a folder name of its
 * own, and the constructor reloads because Preferences is static and could still hold values from
 * before.
 */
namespace VexaEngine.Tests.Core;

public class PreferencesTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vexa-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() { AppPaths.PersistentData = dir; Preferences.Reload(); }

    /// <summary>
    /// The order matters: the path override goes first, so that Reload drops this test's values and
    /// later reads no longer use the folder, which is then deleted. The folder may not exist, as a
    /// test that never saves does not create it.
    /// </summary>
    public override void Dispose()
    {
        AppPaths.ResetOverrides();
        Preferences.Reload();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        base.Dispose();
    }

    [Fact]
    public void Typed_values_survive_a_save_and_reload_and_unsaved_ones_do_not()
    {
        Preferences.SetInt("i", -5);
        Preferences.SetFloat("f", 0.1f);
        Preferences.SetString("s", "中文 \"quoted\"");
        Preferences.Save();
        Preferences.SetInt("unsaved", 1);
        Preferences.Reload();
        Assert.Equal(-5, Preferences.GetInt("i"));
        Assert.Equal(0.1f, Preferences.GetFloat("f"));
        Assert.Equal("中文 \"quoted\"", Preferences.GetString("s"));
        Assert.False(Preferences.HasKey("unsaved"));
    }

    [Fact]
    public void A_save_with_nothing_changed_writes_nothing()
    {
        Preferences.SetInt("MiniVersion", 3);
        Preferences.Save();
        var file = Path.Combine(dir, "preferences.json");
        var written = File.GetLastWriteTimeUtc(file);
        // Moving the time back an hour makes a rewrite visible even where the file clock is
        // coarse.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        Preferences.Reload();
        // Setting what is already there, and deleting what is not, change nothing.
        Preferences.SetInt("MiniVersion", 3);
        Preferences.DeleteKey("absent");
        Preferences.Save();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
        Assert.Single(Directory.GetFiles(dir));
        // The counterpart of the check above: a real change must still reach the file.
        Preferences.SetInt("MiniVersion", 4);
        Preferences.Save();
        Assert.NotEqual(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
        Preferences.Reload();
        Assert.Equal(4, Preferences.GetInt("MiniVersion"));
    }

    [Fact]
    public void A_save_goes_through_a_file_of_its_own_and_leaves_none_behind()
    {
        Directory.CreateDirectory(dir);
        // Another writer's temporary file, as two processes on one folder once shared "preferences.json.tmp".
        var other = Path.Combine(dir, "preferences.json.tmp");
        // Held open without sharing, so a save that used this fixed name for its own temporary
        // file would collide with it.
        using (var held = new FileStream(other, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Preferences.SetString("s", "mine");
            Preferences.Save();
        }
        // The other writer's file is still there, and the save has left no temporary file of its
        // own.
        Assert.Equal(["preferences.json", "preferences.json.tmp"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Preferences.Reload();
        Assert.Equal("mine", Preferences.GetString("s"));
    }

    [Fact]
    public void Missing_or_differently_typed_keys_answer_the_fallback()
    {
        Preferences.SetString("s", "x");
        // The key exists but holds a string, so the int getter answers its fallback and does not
        // throw.
        Assert.Equal(3, Preferences.GetInt("s", 3));
        Assert.Equal("d", Preferences.GetString("none", "d"));
        Preferences.DeleteKey("s");
        Assert.False(Preferences.HasKey("s"));
    }

    [Fact]
    public void A_corrupt_file_is_reported_and_read_as_empty()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "preferences.json"), "{ not json");
        // The constructor reloaded before this file was written, and still the bad content is
        // noticed here, so the file is read on first use and not inside Reload.
        Assert.Equal(9, Preferences.GetInt("k", 9));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("preferences file") && m.Contains("unreadable"));
        // A corrupt file does not block later saves: the next one replaces it with a readable
        // file.
        Preferences.SetInt("k", 1);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("k"));
    }
}
