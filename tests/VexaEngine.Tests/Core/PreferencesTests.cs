namespace VexaEngine.Tests.Core;

public class PreferencesTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vexa-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() { AppPaths.PersistentData = dir; Preferences.Reload(); }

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
    public void Missing_or_differently_typed_keys_answer_the_fallback()
    {
        Preferences.SetString("s", "x");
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
        Assert.Equal(9, Preferences.GetInt("k", 9));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("preferences file") && m.Contains("unreadable"));
        Preferences.SetInt("k", 1);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("k"));
    }
}
