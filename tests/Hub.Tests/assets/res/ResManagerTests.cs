/*
 * Checks the manager that loads pictures, texts, bytes and sounds by url and keeps them for reuse.
 * Tests put files into the packaged, installed and cache folders, request an Asset, settle until
 * it succeeds or fails, and then look at the content, the cache, the log and the slot count. A
 * loaded asset is stored under its location and url, so later requests for that key get the same
 * object and one release affects everyone who holds it. Failed keys are remembered as well, and
 * groups are built on the same single loads.
 */
using System.Text;
using KivoUtils;
using VexaEngine;
using static KivoUtils.ResManager;

namespace Hub.Tests.Assets;

public sealed class ResManagerTests : AssetTest
{
    readonly ResManager res;

    public ResManagerTests()
    {
        res = ResManager.Instance;
    }

    /// <summary>Requests the asset and steps frames until it is answered (file reads and requests end on workers).</summary>
    (Asset? Loaded, Asset? Failed) LoadNow(Asset asset)
    {
        // One of the two is set when the wait ends. The loaded asset may be another object than
        // the request, namely the one stored earlier for that key, so tests should use the
        // returned one.
        Asset? loaded = null, failed = null;
        res.LoadAsset(asset, a => loaded = a, a => failed = a);
        Settle(() => loaded != null || failed != null);
        return (loaded, failed);
    }

    /// <summary>
    /// Textures are not readable by default, so tests that compare pixels must ask for a readable
    /// one through this helper.
    /// </summary>
    static Asset Readable(string url, AssetType type = AssetType.Sprite, AssetPath path = AssetPath.StreamingAssets)
        => new(url, type, path) { textureReadonly = false };

    /// <summary>
    /// Joins the slot counts in logged order: "1 0" means one load that started and ended, while "1
    /// 2 1 0" would mean two that overlapped.
    /// </summary>
    string CountTrail() => string.Join(" ", Logs.Messages(LogLevel.Info)
        .Where(m => m.StartsWith("ResManager>>>>> Load CurrentCount :"))
        .Select(m => m["ResManager>>>>> Load CurrentCount :".Length..]));

    // ---- the manager ----

    [Fact]
    public void The_manager_lives_on_its_own_kept_object_and_clamps_the_limit_only_when_created()
    {
        Assert.True(ResManager.IsInited());
        Assert.Equal("[ResManager]", res.SceneObject.Name);
        Assert.True(res.SceneObject.KeepAcrossLoads);
        Assert.Contains("ResManager>>>>> persistentDataPath :" + Data.Dir, Logs.Messages(LogLevel.Info));
        Assert.Equal(5, res.maxLoadingCount);
        // A value set after creation is stored as given; 50 is not brought back to a lower limit.
        res.maxLoadingCount = 50;
        Assert.Equal(50, res.maxLoadingCount);
    }

    [Fact]
    public void The_base_addresses_follow_the_folders_and_only_the_writable_ones_carry_a_scheme()
    {
        // The packaged folder is given as a plain path, while the writable folders are given as
        // file addresses. Each ends in a slash, so a relative url can be appended directly.
        Assert.Equal(Packaged + "/", ResManager.streamingAssetPath);
        Assert.Equal("file://" + Data.Dir + "/", ResManager.persistentDataPath);
        Assert.Equal("file://" + Cache + "/", PathUtil.temporaryCachePath);
        // The folder is changed after its first use, and PathUtil must follow, so the path cannot
        // be worked out once and kept.
        AppPaths.PackagedAssets = Packaged + "2";
        Assert.Equal(Packaged + "2/", PathUtil.streamingAssetPath);
    }

    /// <summary>
    /// An undefined location such as 7 falls back to the name "Resources" and so shares its keys.
    /// </summary>
    [Theory]
    [InlineData(AssetPath.StreamingAssets, "StreamingAssets")]
    [InlineData(AssetPath.Resources, "Resources")]
    [InlineData(AssetPath.PersistentData, "PersistentData")]
    [InlineData(AssetPath.TemporaryCache, "TemporaryCache")]
    [InlineData((AssetPath)7, "Resources")]
    public void Location_names_key_the_cache(AssetPath path, string name)
        => Assert.Equal(name, new Asset("a.png", AssetType.Sprite, path).pathName);

    // ---- single pictures ----

    [Fact]
    public void A_sprite_covers_its_whole_picture_and_is_kept_under_its_location_key()
    {
        Write(Packaged, "ui/a.png", Pictures.Png(4, 2, Pictures.Red));
        var (loaded, _) = LoadNow(new Asset("ui/a.png", AssetType.Sprite));

        var t = loaded!.texture!;
        // The texture is named after the last part of the url, not the whole of it.
        Assert.Equal((4, 2, "a.png", WrapMode.Clamp), (t.Width, t.Height, t.Name, t.WrapMode));
        Assert.False(t.IsReadable); // textureReadonly by default
        var s = loaded.sprite!;
        Assert.Equal(new Rect(0, 0, 4, 2), s.Rect);
        // The pivot lies in the middle, at 100 pixels per unit with an extrude of 1; the
        // placeholder sprite of DynamicAsset uses other values.
        Assert.Equal((0.5f, 0.5f, 100f, 1u), (s.Pivot.X, s.Pivot.Y, s.PixelsPerUnit, s.Extrude));
        Assert.Same(loaded, res.GetAsset("ui/a.png"));
        // The location is part of the key, so the same url under another location is not found.
        Assert.Null(res.GetAsset("ui/a.png", AssetPath.PersistentData));
        Assert.Contains("ResManager>>>>> Load Success :StreamingAssets->ui/a.png", Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_texture_takes_the_requested_wrap_mode()
    {
        Write(Packaged, "t.png", Pictures.Png(2, 2, Pictures.Red));
        var (loaded, _) = LoadNow(new Asset("t.png", AssetType.Texture2D) { warpMode = WrapMode.Mirror });
        Assert.Equal(WrapMode.Mirror, loaded!.texture!.WrapMode);
        // A plain texture request leaves the table of atlas frames unset.
        Assert.Null(loaded.sprites);
    }

    // plain: the colour of a.png (none when absent); reversed: the colour stored in a.png.txt
    [Theory]
    [InlineData(false, null, "blue", "blue")]
    [InlineData(false, "red", "blue", "red")]
    [InlineData(true, "red", "blue", "blue")]
    [InlineData(true, "red", null, "red")]
    public void A_picture_is_read_in_the_preferred_form_and_falls_back_to_the_other(bool encryptedFirst, string? plain, string? reversed, string shown)
    {
        var colours = new Dictionary<string, Color32> { ["red"] = Pictures.Red, ["blue"] = Pictures.Blue };
        if (plain != null) Write(Data.Dir, "a.png", Pictures.Png(2, 2, colours[plain]));
        // The second form has ".txt" added to the full file name and holds the same bytes in
        // reverse order.
        if (reversed != null) Write(Data.Dir, "a.png.txt", Pictures.Reversed(Pictures.Png(2, 2, colours[reversed])));
        // The setting only chooses which form is tried first. With both present, it decides
        // between red and blue; with one missing, the other is used whatever the setting says.
        res.priorityLoadEncrypted = encryptedFirst;

        var (loaded, _) = LoadNow(Readable("a.png", AssetType.Texture2D));
        Assert.Equal(colours[shown], loaded!.texture!.GetPixel32(0, 0));
    }

    [Theory]
    [InlineData(AssetPath.StreamingAssets)]
    [InlineData(AssetPath.TemporaryCache)]
    [InlineData(AssetPath.PersistentData)]
    public void An_installed_file_wins_over_the_location_the_asset_asks_for(AssetPath path)
    {
        // Each folder gets its own colour, so the pixel tells where the picture was read from.
        Write(Packaged, "sub/p.png", Pictures.Png(2, 2, Pictures.Red));
        Write(Cache, "p.png", Pictures.Png(2, 2, Pictures.Green));
        Write(Data.Dir, "sub/p.png", Pictures.Png(2, 2, Pictures.Blue));
        // The installed copy is looked up with the search path even when the asset asks for the
        // cache folder, where the path does not apply.
        res.searchPath = "sub/";

        var (loaded, _) = LoadNow(Readable("p.png", AssetType.Texture2D, path));
        Assert.Equal(Pictures.Blue, loaded!.texture!.GetPixel32(0, 0));
    }

    [Theory]
    [InlineData(AssetPath.StreamingAssets, true, "red")]
    [InlineData(AssetPath.TemporaryCache, true, "green")] // the cache takes no search path
    [InlineData(AssetPath.StreamingAssets, false, "none")]
    public void Without_an_installed_copy_the_asset_location_and_search_path_decide(AssetPath path, bool useSearchPath, string shown)
    {
        Write(Packaged, "sub/p.png", Pictures.Png(2, 2, Pictures.Red));
        Write(Cache, "p.png", Pictures.Png(2, 2, Pictures.Green));
        res.searchPath = "sub/";
        var asset = Readable("p.png", AssetType.Texture2D, path);
        asset.useSearchPath = useSearchPath;

        var (loaded, failed) = LoadNow(asset);
        // Without the search path, the packaged lookup is for "p.png", but only "sub/p.png" exists
        // there, so the load fails. The failure callback gets the caller's own request object
        // back.
        if (shown == "none") Assert.Same(asset, failed);
        else Assert.Equal(shown == "red" ? Pictures.Red : Pictures.Green, loaded!.texture!.GetPixel32(0, 0));
    }

    [Fact]
    public void Asking_for_a_loaded_picture_with_another_readonly_setting_logs_it_and_gives_the_stored_one()
    {
        Write(Packaged, "ui/a.png", Pictures.Png(2, 2, Pictures.Red));
        var (first, _) = LoadNow(new Asset("ui/a.png", AssetType.Sprite));

        Asset? again = null;
        // Answered inside the call with the stored asset. The different setting is logged as an
        // error but changes nothing, so the first request for a key decides whether its texture is
        // readable.
        res.LoadAsset(Readable("ui/a.png"), a => again = a);
        Assert.Same(first, again);
        Assert.False(again!.texture!.IsReadable);
        Assert.Contains("已加载:ui/a.png,但textureReadonly不一致!", Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Two_requests_for_one_key_share_one_load_and_one_asset()
    {
        Write(Packaged, "a.png", Pictures.Png(2, 2, Pictures.Red));
        Asset? x = null, y = null;
        // Kept in a variable to show that a request which joins a running load is not filled in
        // itself. The result must be taken from the callback.
        var request2 = new Asset("a.png", AssetType.Sprite);
        res.LoadAsset(new Asset("a.png", AssetType.Sprite), a => x = a);
        res.LoadAsset(request2, a => y = a);
        Host.RunUntil(() => x != null && y != null, 100);
        Assert.Same(x, y);
        Assert.NotSame(request2, y);
        Assert.Equal("1 0", CountTrail());
    }

    // Both requests for a.png wait behind b.png for the one slot; the second finds a.png loaded when its turn comes.
    [Fact]
    public void A_request_still_waiting_for_a_slot_gets_the_asset_loaded_meanwhile_without_a_second_load()
    {
        Write(Packaged, "a.png", Pictures.Png(2, 2, Pictures.Red));
        Write(Packaged, "b.png", Pictures.Png(2, 2, Pictures.Blue));
        // With one slot, b.png holds it and both requests for a.png have to queue.
        res.maxLoadingCount = 1;
        Asset? first = null, second = null;
        res.LoadAsset(new Asset("b.png", AssetType.Sprite), _ => { });
        res.LoadAsset(new Asset("a.png", AssetType.Sprite), a => first = a);
        // Asks for a readable texture so that the mismatch is noticed when this request's turn
        // comes.
        res.LoadAsset(Readable("a.png"), a => second = a);
        Settle(() => first != null && second != null);

        Assert.Same(first, second);
        Assert.Single(Logs.Messages(LogLevel.Info), m => m == "ResManager>>>>> Load Start :StreamingAssets->a.png");
        // This message starts with the manager's prefix, unlike the one logged when the asset is
        // already loaded at the time of the call.
        Assert.Contains("ResManager>>>>> 已加载:a.png,但textureReadonly不一致!", Logs.Messages(LogLevel.Error));
        // The trail covers b.png and then a.png. The third request takes no slot, since the cache
        // is checked again before loading.
        Assert.Equal("1 0 1 0", CountTrail());
    }

    [Fact]
    public void A_failed_key_answers_at_once_until_the_failure_is_forgotten()
    {
        var (_, failed) = LoadNow(new Asset("late.png", AssetType.Sprite));
        Assert.NotNull(failed);
        Assert.Contains("ResManager>>>>> Load error :StreamingAssets->late.png", Logs.Messages(LogLevel.Warning));

        // The file now exists, but the key is still marked as failed, so the next request must
        // fail without looking for it.
        Write(Packaged, "late.png", Pictures.Png(2, 2, Pictures.Red));
        bool failedAgain = false;
        res.LoadAsset(new Asset("late.png", AssetType.Sprite), _ => { }, _ => failedAgain = true);
        Assert.True(failedAgain); // inside the call, no new attempt
        Assert.Equal(0, res.CurrentCount);

        // The mark is kept per location and url, and removing it is what allows a new attempt.
        res.RemoveFailedAsset("late.png", AssetPath.StreamingAssets);
        var (loaded, _) = LoadNow(new Asset("late.png", AssetType.Sprite));
        Assert.NotNull(loaded);
    }

    [Fact]
    public void Bytes_that_are_no_picture_fail_the_load()
    {
        // The file is found and read, so this failure comes from decoding and not from a missing
        // file.
        Write(Packaged, "bad.png", "no picture here"u8.ToArray());
        var (loaded, failed) = LoadNow(new Asset("bad.png", AssetType.Sprite));
        Assert.Null(loaded);
        Assert.NotNull(failed);
    }

    [Theory]
    [InlineData(AssetType.Text)]
    [InlineData(AssetType.Bytes)]
    public void Text_is_read_as_utf8_and_bytes_as_they_are(AssetType type)
    {
        // Three marker bytes followed by six bytes of text, as "é" takes two. Text drops the
        // marker, while Bytes returns all nine.
        var stored = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("héllo")).ToArray();
        Write(Packaged, "n.txt", stored);
        var (loaded, _) = LoadNow(new Asset("n.txt", type));
        if (type == AssetType.Text) Assert.Equal("héllo", loaded!.text);
        else Assert.Equal(stored, loaded!.bytes);
    }

    /// <summary>
    /// The rows cover the plain form read directly, the reversed form found as a fallback, and the
    /// reversed form tried first.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_sound_comes_by_request_in_either_form_and_is_named_after_its_url(bool encryptedFirst, bool storedReversed)
    {
        var wav = Sounds.Wav(800, 8000);
        Write(Data.Dir, storedReversed ? "sfx/hit.wav.txt" : "sfx/hit.wav", storedReversed ? Pictures.Reversed(wav) : wav);
        res.priorityLoadEncrypted = encryptedFirst;
        var (loaded, _) = LoadNow(new Asset("sfx/hit.wav", AssetType.AudioClip));
        var clip = loaded!.audioClip!;
        // A clip carries the whole url as its name, where a texture carries only the last part.
        // The 800 frames at 8000 per second show that the sound was decoded properly, in both
        // forms.
        Assert.Equal(("sfx/hit.wav", 800L, 8000), (clip.Name, clip.Frames, clip.Frequency));
    }

    [Fact]
    public void Bytes_that_are_no_sound_fail_the_load()
    {
        Write(Packaged, "noise.wav", "not a sound"u8.ToArray());
        var (loaded, failed) = LoadNow(new Asset("noise.wav", AssetType.AudioClip));
        // The failure callback must run, so a sound that cannot be decoded does not leave its
        // caller waiting.
        Assert.Null(loaded);
        Assert.NotNull(failed);
    }

    // ---- groups ----

    [Fact]
    public void A_group_with_a_failure_in_the_middle_reports_thirds_and_keeps_the_request_where_it_failed()
    {
        Write(Packaged, "a.png", Pictures.Png(2, 2, Pictures.Red));
        Write(Packaged, "c.png", Pictures.Png(2, 2, Pictures.Blue));
        res.maxLoadingCount = 1; // one at a time, so they complete in order
        var missing = new Asset("missing.png", AssetType.Sprite);
        var group = new[] { new Asset("a.png", AssetType.Sprite), missing, new Asset("c.png", AssetType.Sprite) };
        var progress = new List<float>();
        int done = 0;
        res.LoadGroup(group, g => { Assert.Same(group, g); done++; }, (g, p) => progress.Add(p));
        Settle(() => done > 0);
        // Extra frames after the end would reveal a second completion call.
        Host.RunFrames(3);

        Assert.Equal(1, done);
        // A failed member counts as done, so the steps are 1/3, 2/3 and 1, and the group still
        // completes.
        Assert.Equal([1f / 3, 2f / 3, 1f], progress, (a, b) => Math.Abs(a - b) < 1e-6);
        // The manager writes the loaded assets into the caller's own array. A failed place keeps
        // its request, so a caller finds failures by looking for members without content.
        Assert.Same(res.GetAsset("a.png"), group[0]);
        Assert.Same(missing, group[1]);
        Assert.Null(missing.texture);
        Assert.Same(res.GetAsset("c.png"), group[2]);
    }

    [Fact]
    public void A_group_answered_from_the_cache_completes_inside_the_call()
    {
        Write(Packaged, "a.png", Pictures.Png(2, 2, Pictures.Red));
        var (a, _) = LoadNow(new Asset("a.png", AssetType.Sprite));
        Asset[]? result = null;
        res.LoadGroup([new Asset("a.png", AssetType.Sprite)], g => result = g);
        // No frame was stepped, so the callback ran before LoadGroup returned. Code that calls it
        // must be ready for that.
        Assert.Same(a, result![0]);
    }

    [Fact]
    public void An_empty_group_never_calls_back()
    {
        int calls = 0;
        // With no members, nothing ever triggers the callbacks, so a caller with a possibly empty
        // list must check first. DynamicAsset.Init, in contrast, finishes at once when there is
        // nothing to load.
        res.LoadGroup([], _ => calls++, (_, _) => calls++);
        Host.RunFrames(3);
        Assert.Equal(0, calls);
    }

    // ---- release ----

    [Fact]
    public void Dispose_all_keeps_cached_assets_and_with_the_cache_flag_releases_them_too()
    {
        Write(Packaged, "keep.png", Pictures.Png(2, 2, Pictures.Red));
        Write(Packaged, "drop.png", Pictures.Png(2, 2, Pictures.Blue));
        // The cached flag belongs to the request and protects the asset from an ordinary
        // DisposeAll.
        var (keep, _) = LoadNow(new Asset("keep.png", AssetType.Sprite, cached: true));
        var (drop, _) = LoadNow(new Asset("drop.png", AssetType.Sprite));

        res.DisposeAll();
        Assert.Same(keep, res.GetAsset("keep.png"));
        Assert.False(keep!.texture!.IsDisposed);
        Assert.Null(res.GetAsset("drop.png"));
        Assert.True(drop!.texture!.IsDisposed);
        Assert.Contains("ResManager>>>>> Dispose Asset:drop.png", Logs.Messages(LogLevel.Info));

        // The argument extends the release to cached assets, so nothing loaded in this test is
        // left.
        res.DisposeAll(true);
        Assert.Null(res.GetAsset("keep.png"));
        Assert.True(keep.texture.IsDisposed);
    }

    [Fact]
    public void Dispose_all_stops_loads_in_progress_without_calling_back()
    {
        Write(Packaged, "a.png", Pictures.Png(2, 2, Pictures.Red));
        int calls = 0;
        var asset = new Asset("a.png", AssetType.Sprite);
        res.LoadAsset(asset, _ => calls++, _ => calls++);
        Assert.True(res.IsInFlight(asset)); // read, waiting a frame to build

        res.DisposeAll();
        Host.RunFrames(5);
        // Neither success nor failure is reported for a stopped load.
        Assert.Equal(0, calls);
        Assert.Equal(0, res.CurrentCount);
        Assert.False(res.IsInFlight(asset));
        // The stopped load must not be remembered as failed or still running, or this new request
        // could not succeed.
        Assert.NotNull(LoadNow(new Asset("a.png", AssetType.Sprite)).Loaded);
    }

    [Fact]
    public void Dispose_all_aborts_the_requests_of_the_loads_it_stops()
    {
        int calls = 0;
        res.LoadAsset(new Asset("remote.png", AssetType.Sprite), _ => calls++, _ => calls++); // no file: fetched by request
        Assert.Equal(1, res.RequestCount);
        res.DisposeAll();
        // The request is gone as soon as DisposeAll returns, without waiting for a frame.
        Assert.Equal(0, res.RequestCount);
        // A longer run, so that a late answer from the aborted request would be noticed.
        Host.RunFrames(30);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData("asset")]
    [InlineData("url")]
    [InlineData("texture")]
    [InlineData("sprite")]
    public void One_release_frees_a_shared_asset_for_every_holder(string by)
    {
        Write(Packaged, "a.png", Pictures.Png(2, 2, Pictures.Red));
        var (a, _) = LoadNow(new Asset("a.png", AssetType.Sprite));
        Asset? other = null;
        // The second holder gets the same object and no count of holders is kept, so the first
        // release ends it for both.
        res.LoadAsset(new Asset("a.png", AssetType.Sprite), x => other = x);
        Assert.Same(a, other);

        // Four ways to the same result: through the asset itself, its url, or the texture or
        // sprite, from which the manager finds the entry.
        switch (by)
        {
            case "asset": a!.Dispose(); break;
            case "url": res.DisposeAsset("a.png"); break;
            case "texture": res.DisposeAsset(a!.texture); break;
            case "sprite": res.DisposeAsset(a!.sprite); break;
        }
        Assert.True(other!.texture!.IsDisposed);
        Assert.Null(res.GetAsset("a.png"));
    }

    [Fact]
    public void Forgetting_a_key_without_release_leaves_its_objects_alive()
    {
        Write(Packaged, "a.png", Pictures.Png(2, 2, Pictures.Red));
        var (a, _) = LoadNow(new Asset("a.png", AssetType.Sprite));
        // Only the cache entry is dropped. Releasing the texture is now up to whoever still holds
        // the asset, as a later DisposeAll has no entry for it.
        res.RemoveAssetDontDispose("a.png");
        Assert.Null(res.GetAsset("a.png"));
        Assert.False(a!.texture!.IsDisposed);
        // With the key forgotten, the same url is loaded afresh into a second, separate asset.
        Assert.NotSame(a, LoadNow(new Asset("a.png", AssetType.Sprite)).Loaded);
    }

    /// <summary>
    /// Release needs both the flag and a scene load that replaces the current scene; either one
    /// alone leaves the texture alive.
    /// </summary>
    [Theory]
    [InlineData(true, LoadMode.Single, true)]
    [InlineData(true, LoadMode.Additive, false)]
    [InlineData(false, LoadMode.Single, false)]
    public void A_replacing_scene_load_releases_uncached_assets_when_asked_to(bool flag, LoadMode mode, bool released)
    {
        Write(Packaged, "a.png", Pictures.Png(2, 2, Pictures.Red));
        var (a, _) = LoadNow(new Asset("a.png", AssetType.Sprite));
        res.disposeAssetsOnSceneLoad = flag;
        Scenes.Register("next");
        Scenes.Load("next", mode);
        Host.RunFrames(2);
        Assert.Equal(released, a!.texture!.IsDisposed);
    }

    [Fact]
    public void Reverse_bytes_turns_the_array_round_in_place()
    {
        var b = new byte[] { 1, 2, 3 };
        // The array passed in is changed and returned, not copied, so a caller that still needs
        // the old order must copy it first. Reversing twice restores the data, which is why one
        // method serves for undoing the stored form.
        Assert.Same(b, ResManager.ReverseBytes(b));
        Assert.Equal([3, 2, 1], b);
    }
}
