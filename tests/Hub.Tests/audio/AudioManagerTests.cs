/*
 * Exercises AudioManager's effects, music tracks and background music, loaded from clips, from a
 * resource folder or by address. The constructor writes two real sounds, points the resource root
 * at them and sets the time steps; each test then plays something, runs frames to pass exact
 * amounts of time and inspects the sources. Effects and tracks are children of the manager's
 * object, whereas background music has a source of its own. The resource root and listener volume
 * are static, so Dispose restores both.
 */
using Hub.Tests.App;
using KivoUtils;
using VexaEngine;

namespace Hub.Tests.Audio;

public class AudioManagerTests : HostTest
{
    readonly string resources;
    readonly AudioManager audio;
    readonly AudioClip shortClip = AudioClip.Create("ding", new float[800], 1, 8000);   // 0.1 s
    readonly AudioClip longClip = AudioClip.Create("theme", new float[80000], 1, 8000); // 10 s

    public AudioManagerTests()
    {
        // Frame and fixed step are equal, so 20 frames make a second for both the playback and the
        // checks done in fixed steps.
        Host.FrameDelta = 0.05f;
        Time.FixedDeltaTime = 0.05f;
        resources = Path.Combine(Data.Dir, "res");
        Directory.CreateDirectory(Path.Combine(resources, "sfx"));
        // The two lengths matter to the tests: the 0.2 s effect ends within a few frames, while
        // the 1 s song is still running when it is looked at.
        File.WriteAllBytes(Path.Combine(resources, "sfx", "pop.wav"), Wav.Tone(0.2f));
        File.WriteAllBytes(Path.Combine(resources, "sfx", "song.wav"), Wav.Tone(1f));
        Resources.Root = resources;
        audio = AudioManager.Instance;
    }

    public override void Dispose()
    {
        Resources.ResetRoot();
        // The manager's volume is written through to the listener, so a test that sets it to 0
        // would otherwise silence later ones.
        AudioListener.Volume = 1;
        base.Dispose();
    }

    /// <summary>
    /// Counts effects and music tracks together; the background source is not among them.
    /// </summary>
    int Children => audio.Transform.ChildCount;

    [Fact]
    public void The_manager_is_one_kept_object_with_a_looping_music_source()
    {
        Assert.Equal("[AudioManager]", audio.SceneObject.Name);
        Assert.True(audio.SceneObject.KeepAcrossLoads);
        Assert.True(audio.BgmAudioSource.Loop);
        Assert.False(audio.BgmAudioSource.PlayOnCreation);
        audio.volume = 0.5f;
        Assert.Equal(0.5f, AudioListener.Volume);
    }

    [Fact]
    public void At_volume_zero_effects_are_skipped_but_music_starts()
    {
        // Volume 0 suppresses effects from a path and from a clip alike, without creating an
        // object. Music must still start, since it can be heard once the volume is raised.
        audio.volume = 0;
        audio.PlaySoundEffect("sfx/pop");
        audio.PlaySoundEffect(shortClip);
        Assert.Equal(0, Children);
        var id = audio.PlayMusic("sfx/song");
        Assert.NotNull(id);
        Assert.True(audio.GetMusicByGUID(id!)!.IsPlaying);
    }

    [Fact]
    public void An_effect_plays_once_and_removes_itself_after_its_length()
    {
        audio.PlaySoundEffect("sfx/pop", 0.5f);
        var fx = audio.Transform.GetChild(0);
        Assert.Equal("sfx/pop", fx.SceneObject.Name);
        var source = fx.SceneObject.GetComponent<AudioSource>()!;
        Assert.Equal((true, false, 0.5f), (source.IsPlaying, source.Loop, source.Volume));
        // Five frames pass the 0.2 s length of the sound, after which its object is destroyed.
        Host.RunFrames(5); // 0.25 s
        Assert.True(fx.IsDestroyed);
        audio.PlaySoundEffect("sfx/none");
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m == "Sound not found: sfx/none");
    }

    [Fact]
    public void A_delayed_effect_waits_before_it_plays()
    {
        audio.PlaySoundEffect(shortClip, 1, 0.5f);
        var source = audio.Transform.GetChild(0).SceneObject.GetComponent<AudioSource>()!;
        // The delay of 0.5 s is 10 frames. After 9 frames (0.45 s) the source exists but is
        // silent, after 11 (0.55 s) it plays, and after 15 (0.75 s) it is gone, because 0.5 s +
        // 0.1 s of sound ends at 0.6 s.
        Host.RunFrames(9);
        Assert.False(source.IsPlaying);
        Host.RunFrames(2);
        Assert.True(source.IsPlaying);
        Host.RunFrames(4);
        // The variable still holds its reference; the engine's comparison reports a destroyed
        // component as null.
        Assert.True(source == null);
    }

    [Fact]
    public void The_same_path_gives_the_same_id_until_it_is_stopped()
    {
        var a = audio.PlayMusic("sfx/song");
        Host.RunFrames(4);
        var track = audio.GetMusicByPath("sfx/song")!;
        // Taken before the second request; an equal time afterwards shows that the running track
        // was reused and not started over.
        var t = track.Time;
        Assert.Equal(a, audio.PlayMusic("sfx/song"));
        Assert.Equal(t, track.Time); // not restarted
        audio.StopMusicByPath("sfx/song");
        Assert.Null(audio.GetMusicByGUID(a!));
        var b = audio.PlayMusic("sfx/song");
        // Stopping forgets the path, so the next play makes a new track with a new id.
        Assert.NotEqual(a, b);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", b!);
        Assert.Null(audio.PlayMusic(""));
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m == "PlayMusic got Null or empty resourcePath");
    }

    [Fact]
    public void A_finished_one_shot_track_is_gone_after_a_fixed_step()
    {
        var id = audio.PlayMusic(shortClip, 1, isLoop: false)!;
        Assert.Equal("Music_" + id, audio.GetMusicByGUID(id)!.SceneObject.Name);
        // Four frames are 0.2 s, twice the length of the clip, which leaves room for the fixed
        // step that removes it.
        Host.RunFrames(4);
        Assert.Null(audio.GetMusicByGUID(id));
        var loop = audio.PlayMusic(shortClip, 1, isLoop: true)!;
        // 0.5 s is five lengths of the clip, so only looping can keep this track.
        Host.RunFrames(10);
        Assert.NotNull(audio.GetMusicByGUID(loop));
    }

    [Fact]
    public void Stopping_an_effect_by_part_of_its_name_never_stops_a_looping_source()
    {
        audio.PlayMusic(longClip, 1, isLoop: true);
        var loopName = audio.Transform.GetChild(0).SceneObject.Name;
        audio.PlaySoundEffect("sfx/pop");
        // The text matches the track's name, which starts with "Music_", but the track loops and
        // so is passed over. Both children remain.
        audio.StopSoundEffect("Music_");
        Host.RunFrames(1);
        Assert.Equal(2, Children);
        audio.StopSoundEffect("pop");
        // A frame runs before counting so that the removal has taken effect.
        Host.RunFrames(1);
        Assert.Equal(new[] { loopName }, Enumerable.Range(0, Children).Select(i => audio.Transform.GetChild(i).SceneObject.Name));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Stop_all_keeps_the_background_music_unless_asked(bool stopBg, bool bgStillPlaying)
    {
        // One sound of each kind, all 10 s long, so none can end by itself within the single frame
        // and whatever is missing was stopped.
        audio.PlayBgMusic(longClip);
        audio.PlayMusic(longClip);
        audio.PlaySoundEffect(longClip);
        audio.StopAll(stopBg);
        Host.RunFrames(1);
        Assert.Equal(0, Children);
        Assert.Equal(bgStillPlaying, audio.BgmAudioSource.IsPlaying);
    }

    [Fact]
    public void Background_music_continues_unless_a_restart_is_asked()
    {
        audio.PlayBgMusic(longClip);
        Host.RunFrames(10);
        var t = audio.BgmAudioSource.Time;
        // Ten frames are about 0.5 s; the bound of 0.4 leaves a margin for how the start falls
        // within a frame.
        Assert.True(t > 0.4f);
        audio.PlayBgMusic(longClip);
        // By default a request for the clip already playing leaves its position alone; isContinue:
        // false sends it back to 0.
        Assert.Equal(t, audio.BgmAudioSource.Time);
        audio.PlayBgMusic(longClip, isContinue: false);
        Assert.Equal(0f, audio.BgmAudioSource.Time);
    }

    [Fact]
    public void By_address_music_returns_none_and_starts_once_the_request_answers()
    {
        var installed = Path.Combine(Data.Dir, "sounds");
        Directory.CreateDirectory(installed);
        File.WriteAllBytes(Path.Combine(installed, "intro.wav"), Wav.Tone(1f));
        audio.loadPath = LoadPath.StreamingAssets;
        // The clip is read asynchronously, so there is no id to return yet and null does not mean
        // failure. The track is found by its path once it has started.
        Assert.Null(audio.PlayMusic("sounds/intro.wav"));
        RunUntilDone(() => audio.GetMusicByPath("sounds/intro.wav") != null, "the installed track");
        Assert.True(audio.GetMusicByPath("sounds/intro.wav")!.IsPlaying);
        audio.PlaySoundEffect("sounds/missing.wav");
        RunUntilDone(() => Logs.Messages(LogLevel.Warning).Any(m => m.StartsWith("Sound not found: ")), "the missing-sound warning");
    }

    [Theory]
    [InlineData("a#b.wav", false)]
    [InlineData("a%20b.wav", false)]
    [InlineData("a b.wav", false)]
    [InlineData("what?.wav", false)]
    [InlineData("a#b.wav", true)]
    [InlineData("a%20b.wav", true)]
    public void By_address_a_name_with_url_characters_opens_its_own_file(string name, bool packaged)
    {
        // Only one side can supply the file. The packaged case uses a folder outside the
        // persistent data, and the installed case points the packaged assets at a folder that does
        // not exist.
        var folder = packaged ? Directory.CreateTempSubdirectory("vexa-packaged-").FullName : Data.Dir;
        AppPaths.PackagedAssets = packaged ? folder : Path.Combine(Data.Dir, "nothing-packaged");
        Directory.CreateDirectory(Path.Combine(folder, "sounds", "odd #dir"));
        File.WriteAllBytes(Path.Combine(folder, "sounds", "odd #dir", name), Wav.Tone(1f));
        // A decoy the unescaped address would open instead.
        File.WriteAllBytes(Path.Combine(folder, "sounds", "odd #dir", "a b"), Wav.Tone(0.2f));
        audio.loadPath = LoadPath.StreamingAssets;
        try
        {
            audio.PlayMusic("sounds/odd #dir/" + name);
            // Accepts the warning as an end too, so a wrong address fails at the assertion below
            // and not by running out of time.
            RunUntilDone(() => audio.GetMusicByPath("sounds/odd #dir/" + name) != null || Logs.Contains("Sound not found"), "the track or its warning");

            Assert.DoesNotContain(Logs.Messages(LogLevel.Warning), m => m.StartsWith("Sound not found", StringComparison.Ordinal));
            // The wanted file lasts 1 s, so its length, compared to two decimals, identifies the
            // file that was opened.
            Assert.Equal(1f, audio.GetMusicByPath("sounds/odd #dir/" + name)!.Clip!.Length, 2);
        }
        finally { if (packaged) Directory.Delete(folder, true); }
    }

    [Fact]
    public void Stop_and_get_take_none_and_unknown_ids_and_paths_and_change_nothing()
    {
        // This track has to survive the calls that follow, which shows that none of them stops
        // something it was not asked to.
        var id = audio.PlayMusic(longClip)!;
        audio.StopMusicByGUID(null);
        audio.StopMusicByPath(null);
        audio.StopMusicByGUID("no-such-id");
        audio.StopMusicByPath("no/such/path");
        audio.StopSoundEffect(null);
        // The cast picks the overload taking a path; a bare null would also fit the one taking a
        // clip.
        audio.PlaySoundEffect((string?)null);
        audio.PlayBgMusic((string?)null);
        Assert.Null(audio.GetMusicByGUID(null));
        Assert.Null(audio.GetMusicByPath(null));
        Assert.Null(audio.PlayMusic((string?)null));
        Assert.True(audio.GetMusicByGUID(id)!.IsPlaying);
    }

    [Fact]
    public void A_scene_change_ends_the_tracks_not_kept_across_loads()
    {
        Scenes.Register("First");
        Scenes.Register("Second");
        // Three tracks: one marked to be kept, one started from a clip and one from a path, so
        // that both lookups can be checked after the change.
        var kept = audio.PlayMusic(longClip, dontDestroy: true)!;
        var scene = audio.PlayMusic(longClip)!;
        var byPath = audio.PlayMusic("sfx/song")!;
        Scenes.Load("Second", LoadMode.Additive);
        Host.RunFrames(1);
        Assert.NotNull(audio.GetMusicByGUID(scene)); // an additive load keeps the scene going

        // Without the additive mode the load replaces the scene, and that ends the tracks not
        // marked to be kept.
        Scenes.Load("First");
        Host.RunFrames(1);

        Assert.True(audio.GetMusicByGUID(kept)!.IsPlaying);
        Assert.Null(audio.GetMusicByGUID(scene));
        Assert.Null(audio.GetMusicByGUID(byPath));
        // The path lookup must be emptied as well as the id lookup, or a later play would be
        // answered with a dead track.
        Assert.Null(audio.GetMusicByPath("sfx/song"));
        Host.RunFrames(1);
        // Only the kept track's object is left under the manager.
        Assert.Equal(1, Children);
    }

    [Fact]
    public void The_search_path_is_put_before_paths_only_when_asked()
    {
        // The prefix carries its own slash, so "sfx/" and "song" give "sfx/song".
        audio.searchPath = "sfx/";
        Assert.NotNull(audio.PlayMusic("song"));
        Assert.Null(audio.PlayMusic("song2", useSearchPath: false));
        audio.searchPath = "";
        // With an empty prefix, asking for the search path leaves the given path unchanged.
        Assert.NotNull(audio.PlayMusic("sfx/pop", useSearchPath: true));
        Assert.NotNull(audio.PlayMusic("sfx/song", useSearchPath: false));
    }
}
