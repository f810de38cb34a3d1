/*
 * Drives the audio manager and the audio controller through their Lua bindings and checks the
 * effect from both sides, by values a snippet returns and by the C# singletons it touched. The
 * constructor fixes the time step and writes two small wav files into a temporary resource root,
 * so that names such as "song" resolve without shipped assets. The singletons, the resource root
 * and the listener volume outlive a test, so Dispose puts them back before the base class shuts
 * down. Tests of the controller first create it on a scene object, because its Instance comes from
 * there.
 */
using Hub.Tests.Audio;
using KivoUtils;
using VexaEngine;

namespace Hub.Tests.Lua;

public class AudioSurfaceTests : LuaSurfaceTest
{
    public AudioSurfaceTests()
    {
        // Both steps are set to 0.05, so a rendered frame and a fixed step cover the same time.
        Host.FrameDelta = 0.05f;
        Time.FixedDeltaTime = 0.05f;
        var resources = Path.Combine(Data.Dir, "res");
        Directory.CreateDirectory(Path.Combine(resources, "sfx"));
        File.WriteAllBytes(Path.Combine(resources, "sfx", "pop.wav"), Wav.Tone(0.2f));
        File.WriteAllBytes(Path.Combine(resources, "sfx", "song.wav"), Wav.Tone(1f));
        Resources.Root = resources;
    }

    public override void Dispose()
    {
        // Root, volume and Instance are static, so a value left here would leak into the next
        // test.
        Resources.ResetRoot();
        AudioListener.Volume = 1;
        AudioController.Instance = null;
        base.Dispose();
    }

    [Fact]
    public void Music_effects_and_settings_are_driven_from_Lua()
    {
        // The song is requested twice, the second time with extra arguments, to show that a track
        // already playing gives back its id and not a new one. Both ids are returned for that
        // comparison.
        var r = Run("""
            local A = KivoUtils.AudioManager.Instance
            A.searchPath = "sfx/"
            A.volume = 0.5
            A.bgMusicVolume = 0.25
            local id = A:PlayMusic("song")
            local same = A:PlayMusic("song", 1, false)
            A:PlaySoundEffect("pop")
            A:PlayBgMusic("song")
            local byId, byPath = A:GetMusicByGUID(id), A:GetMusicByPath("song")
            return id, same, byId ~= nil, byId == byPath, A.searchPath, A.volume, A.bgMusicVolume,
                   A.BgmAudioSource ~= nil, A.loadPath == KivoUtils.LoadPath.Resources
            """);
        Assert.Equal(r[0], r[1]);
        // The two ids are compared with each other above and left out here, as their text is not
        // known beforehand. 0.5 and 0.25 are exact in binary, so they compare equal without a
        // tolerance.
        Assert.Equal(new object?[] { true, true, "sfx/", 0.5, 0.25, true, true }, r[2..]);
        var audio = AudioManager.Instance;
        Assert.True(audio.BgmAudioSource.IsPlaying);
        Assert.NotNull(audio.GetMusicByGUID((string)r[0]!));

        Run("""
            local A = KivoUtils.AudioManager.Instance
            A:StopMusicByPath("song")
            A:StopSoundEffect("pop")
            A:StopAll()
            """);
        Assert.Null(audio.GetMusicByGUID((string)r[0]!));
        Assert.True(audio.BgmAudioSource.IsPlaying); // StopAll() keeps the background music
        Run("KivoUtils.AudioManager.Instance:StopAll(true)");
        Assert.False(audio.BgmAudioSource.IsPlaying);
    }

    [Fact]
    public void A_missing_key_gives_nil_and_stopping_nil_is_harmless()
    {
        var o = new SceneObject("sounds");
        // The object is inactive while the component is added and becomes active only afterwards,
        // so the component starts on a fully built object.
        o.SetActive(false);
        o.AddComponent<AudioController>();
        o.SetActive(true);

        var r = Run("""
            local C, A = AudioController.Instance, KivoUtils.AudioManager.Instance
            local id = C:Play('missing')
            C:Stop(id)
            C:Stop('no-such-id')
            A:StopMusicByGUID(nil)
            A:StopMusicByPath(nil)
            return id == nil, A:GetMusicByGUID(nil) == nil, A:GetMusicByPath(nil) == nil
            """);
        Assert.Equal(new object?[] { true, true, true }, r);
    }

    [Fact]
    public void The_load_path_enum_crosses_with_its_values_and_names()
    {
        // The enum is written once by name and once by value. Reading it back gives the number in
        // both cases, which is why StreamingAssets arrives as the double 1.0, and GetName turns a
        // number back into its name.
        var r = Run("""
            local A, P = KivoUtils.AudioManager.Instance, KivoUtils.LoadPath
            A.loadPath = "StreamingAssets"
            local byName = A.loadPath
            A.loadPath = P.Resources
            return byName == P.StreamingAssets, P.StreamingAssets, P.GetName(A.loadPath)
            """);
        Assert.Equal(new object?[] { true, 1.0, "Resources" }, r);
    }

    [Fact]
    public void The_controller_plays_by_key_from_Lua_through_its_instance()
    {
        var o = new SceneObject("sounds");
        o.SetActive(false);
        var c = o.AddComponent<AudioController>();
        // The clip must be in the list before the object is activated, as the Lua code looks it up
        // by the key "click".
        c.audios.Add(new AudioRec { key = "click", clip = AudioClip.Create("click", new float[8000], 1, 8000) });
        o.SetActive(true);
        var r = Run("""
            local C = AudioController.Instance
            for i = 1, 4 do C:PlayOnce("click") end
            local id = C:Play("click", true)
            return id ~= nil, AudioController.Instance == C
            """);
        Assert.Equal(new object?[] { true, true }, r);
        // The loop asks for four one-shots but only three add a child, so 3 + 1 looping track
        // gives 4.
        Assert.Equal(4, AudioManager.Instance.Transform.ChildCount); // three one-shots and the looping track
        Run("AudioController.Instance:StopAll()");
        Run("AudioController.Instance = nil");
        Assert.Null(AudioController.Instance);
    }

    [Theory]
    [InlineData("KivoUtils.AudioManager.Instance", "OnInit")]
    [InlineData("AudioController.Instance", "maxCountAtSameTime")]
    [InlineData("AudioController.Instance", "audios")]
    public void Members_outside_the_surface_are_unreachable(string on, string member)
    {
        // Without a live controller, Instance would be nil and the snippet would fail for that
        // reason, not for the missing member.
        var o = new SceneObject("sounds");
        o.AddComponent<AudioController>();
        Unreachable(on, member);
    }
}
