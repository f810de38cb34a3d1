/*
 * Checks the bundle manager by loading small bundles through it and reading back what it keeps.
 * Tests mostly write bundle files into Data.Dir or the packaged folder, call LoadAsset with
 * success and failure callbacks, and step host frames until one answers, because a dependency
 * takes a frame. They then compare the loaded bundle's note, the names the manager knows, the
 * callback order and the log. The manager is one shared instance, so settings such as the loading
 * limit must be set before the requests they are meant to affect.
 */
using VexaEngine;

namespace Hub.Tests.Assets;

public sealed class AssetBundleManagerTests : AssetTest
{
    readonly AssetBundleManager abm;

    public AssetBundleManagerTests()
    {
        abm = AssetBundleManager.Instance;
    }

    // Bundles of packages come from the content builder; root bundles, which it never makes, from the bundle writer.
    BuiltContent Content() => new(Data.Dir);

    /// <summary>
    /// The note is stored inside the bundle, so TestBundles.Note can later tell which file a loaded
    /// bundle came from.
    /// </summary>
    void InstallRoot(string name, string note) => Write(Data.Dir, name, TestBundles.WithNote(name, note));

    // Values of "Load CurrentCount :" in the order they were logged.
    string CountTrail() => string.Join(" ", Logs.Messages(LogLevel.Info)
        .Where(m => m.StartsWith("AssetBundleManager>>>>> Load CurrentCount :"))
        .Select(m => m["AssetBundleManager>>>>> Load CurrentCount :".Length..]));

    [Fact]
    public void The_manager_lives_on_its_own_kept_object_and_a_second_one_destroys_itself()
    {
        Assert.True(AssetBundleManager.IsInited());
        Assert.Equal("[AssetBundleManager]", abm.SceneObject.Name);
        Assert.True(abm.SceneObject.KeepAcrossLoads);
        var second = new SceneObject("other").AddComponent<AssetBundleManager>();
        // The duplicate is checked only after a frame has run, and Instance must still be the
        // first manager by then.
        Host.RunFrames(1);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(abm, AssetBundleManager.Instance);
    }

    [Fact]
    public void Two_loads_of_one_bundle_in_the_same_frame_make_one_load_and_answer_the_later_first()
    {
        // The dependency takes a frame, so the first load is still running when the second call comes.
        Content().Bundle("mainapp", "mainapp_comm", "common", "comm.vexa3d").Bundle("mainapp", "comm", "dependency").BuildAndInstall(Data.Dir);
        // Both callbacks write to one list, so it records the order of the answers and also
        // whether a request succeeded or failed.
        var answers = new List<string>();
        AssetBundle? first = null, second = null;
        abm.LoadAsset("mainapp/mainapp_comm.vexa3d", b => { answers.Add("first"); first = b; }, () => answers.Add("first failed"));
        abm.LoadAsset("mainapp/mainapp_comm.vexa3d", b => { answers.Add("second"); second = b; }, () => answers.Add("second failed"));
        Host.RunUntil(() => answers.Count == 2, 10);

        // Requests waiting on one name are answered in reverse order of arrival, so callers must
        // not count on first come, first served.
        Assert.Equal(["second", "first"], answers);
        Assert.Same(first, second);
        Assert.Equal("common", TestBundles.Note(first!));
        // One rise to 1 and one fall to 0 show that the second call joined the running load. A
        // load of its own would have taken another slot and logged a 2.
        Assert.Equal("1 0", CountTrail());
        Assert.Contains("AssetBundleManager>>> 加载成功:mainapp/mainapp_comm.vexa3d", Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void Names_are_lower_cased_so_a_loaded_bundle_is_found_whatever_the_case()
    {
        Content().Bundle("mainapp", "x", "x").BuildAndInstall(Data.Dir);
        AssetBundle? loaded = null;
        abm.LoadAsset("mainapp/x.vexa3d", b => loaded = b, null);
        Host.RunUntil(() => loaded != null, 10);

        // No frames are stepped from here on, so the result must come from the bundles already
        // held, under a key that ignores case.
        AssetBundle? again = null;
        abm.LoadAsset("MainApp/X.vexa3d", b => again = b, null);
        Assert.Same(loaded, again); // answered inside the call
        Assert.Same(loaded, abm.GetAssetBundle("MAINAPP/x.VEXA3D"));
    }

    // Bundle "a" needs two dependencies, one frame each, so a second load started with it overlaps unless the limit is 1.
    [Theory]
    [InlineData(1, "1 0 1 0", new[] { "a", "b" })]
    [InlineData(5, "1 2 1 0", new[] { "b", "a" })]
    public void The_count_limit_holds_back_a_second_load_until_the_first_has_finished(int limit, string trail, string[] order)
    {
        Content().Bundle("pkg", "a", "a", "d1.vexa3d", "d2.vexa3d").Bundle("pkg", "b", "b")
            .Bundle("pkg", "d1", "d1").Bundle("pkg", "d2", "d2").BuildAndInstall(Data.Dir);
        // The limit has to be set before the first request, since a slot is taken inside
        // LoadAsset.
        abm.maxLoadingCount = limit;
        var answered = new List<string>();
        abm.LoadAsset("pkg/a.vexa3d", _ => answered.Add("a"), null);
        abm.LoadAsset("pkg/b.vexa3d", _ => answered.Add("b"), null);
        Host.RunUntil(() => answered.Count == 2, 20);

        // With limit 1, "a" takes the slot (1) and frees it (0) before "b" gets its turn (1, 0).
        // With limit 5, both run at once (1, 2); "b" has no dependencies, so it ends first (1) and
        // "a" follows (0). The answer order differs for the same reason.
        Assert.Equal(trail, CountTrail());
        Assert.Equal(order, answered);
        // Dependencies are kept under their own names like requested bundles, although no caller
        // asked for them.
        Assert.NotNull(abm.GetAssetBundle("pkg/d1.vexa3d"));
        Assert.NotNull(abm.GetAssetBundle("pkg/d2.vexa3d"));
    }

    [Fact]
    public void The_limit_is_clamped_when_the_manager_is_created_and_used_as_set_afterwards()
    {
        Assert.Equal(5, abm.maxLoadingCount);
        // Zero is read back unchanged, so an assignment made after creation is not forced into a
        // range.
        abm.maxLoadingCount = 0;
        Assert.Equal(0, abm.maxLoadingCount);
    }

    /// <summary>
    /// The manifest takes the name of the bundle's last directory, repeated as a file inside it:
    /// "a/b/c.vexa3d" gives "a/b/b". Empty path segments are dropped, so "a//b.vexa3d" gives "a/a",
    /// and a bundle with no directory, with or without a leading slash, falls to "StreamingAssets".
    /// </summary>
    [Theory]
    [InlineData("mainapp/mainapp_comm.vexa3d", "mainapp/mainapp")]
    [InlineData("a/b/c.vexa3d", "a/b/b")]
    [InlineData("a//b.vexa3d", "a/a")]
    [InlineData("root.vexa3d", "StreamingAssets")]
    [InlineData("/root.vexa3d", "StreamingAssets")]
    public void A_bundle_manifest_is_named_after_its_directory(string bundle, string manifest)
        => Assert.Equal(manifest, AssetBundleManager.GetManifestUrlByBundleUrl(bundle));

    [Fact]
    public void A_root_bundle_takes_its_dependencies_from_the_StreamingAssets_manifest()
    {
        // The manifest is written by hand and is the only place that links root.vexa3d to
        // shared.vexa3d.
        Write(Data.Dir, "StreamingAssets", TestBundles.Manifest("StreamingAssets", ("root.vexa3d", ["shared.vexa3d"])));
        InstallRoot("root.vexa3d", "root");
        InstallRoot("shared.vexa3d", "shared");
        AssetBundle? root = null;
        abm.LoadAsset("root.vexa3d", b => root = b, null);
        Host.RunUntil(() => root != null, 10);

        Assert.Contains("AssetBundleManager>>>>> 加载Manifest成功 :StreamingAssets", Logs.Messages(LogLevel.Info));
        // Only the root bundle was requested, so finding the shared one proves that the manager
        // followed the manifest.
        Assert.Equal("shared", TestBundles.Note(abm.GetAssetBundle("shared.vexa3d")!));
        Assert.Equal(["shared.vexa3d"], abm.GetDependBundles("root.vexa3d"));
    }

    [Fact]
    public void A_manifest_loaded_on_request_is_registered_but_not_kept_as_a_loaded_bundle()
    {
        Content().Bundle("mainapp", "mainapp_page", "page", "comm.vexa3d").Bundle("mainapp", "comm", "common").BuildAndInstall(Data.Dir);
        int calls = 0;
        // Only the manifest is asked for here, by its own name without an extension. The page
        // bundle it describes is never loaded.
        abm.LoadAssetBundleManifest("mainapp/mainapp", () => calls++);
        Host.RunUntil(() => calls == 1, 10);

        Assert.Null(abm.GetAssetBundle("mainapp/mainapp"));
        Assert.Null(AssetBundle.FindLoaded("mainapp/mainapp")); // the manifest bundle itself was unloaded
        // The dependency was given to the builder as "comm.vexa3d" but is listed with its
        // directory, which is the form GetAssetBundle expects. The mixed-case query shows that
        // this lookup ignores case too.
        Assert.Equal(["mainapp/comm.vexa3d"], abm.GetDependBundles("MainApp/mainapp_page.vexa3d"));
        Assert.Contains("AssetBundleManager>>>>> 加载Manifest成功 :mainapp/mainapp", Logs.Messages(LogLevel.Info));

        abm.LoadAssetBundleManifest("mainapp/mainapp", () => calls++);
        Assert.Equal(2, calls); // registered: answered inside the call
    }

    /// <summary>
    /// The result is an empty collection and not null, since Assert.Empty rejects null. Callers can
    /// therefore loop over it, but cannot tell a missing manifest from a bundle that needs nothing.
    /// </summary>
    [Fact]
    public void Without_a_loaded_manifest_a_bundle_has_no_listed_dependencies()
        => Assert.Empty(abm.GetDependBundles("mainapp/mainapp_page.vexa3d"));

    /// <summary>
    /// With mainapp/comm.vexa3d loaded, the sub app's own common bundle is skipped and only its art
    /// bundle is loaded. Without it, both listed dependencies are loaded.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "sub/art.vexa3d" })]
    [InlineData(false, new[] { "sub/art.vexa3d", "sub/comm.vexa3d" })]
    public void A_sub_app_uses_the_main_app_common_bundle_when_it_is_loaded(bool mainCommonLoaded, string[] loadedDependencies)
    {
        Content().Bundle("sub", "game", "game", "comm.vexa3d", "art.vexa3d").Bundle("sub", "comm", "sub comm").Bundle("sub", "art", "art")
            .Bundle("mainapp", "comm", "main comm").BuildAndInstall(Data.Dir);
        // This load must finish before sub/game is requested, because the substitution depends on
        // the main bundle being loaded already.
        if (mainCommonLoaded)
        {
            bool ok = false;
            abm.LoadAsset("mainapp/comm.vexa3d", _ => ok = true, null);
            Host.RunUntil(() => ok, 10);
        }
        AssetBundle? game = null;
        abm.LoadAsset("sub/game.vexa3d", b => game = b, null);
        Host.RunUntil(() => game != null, 10);

        // Filtering a fixed list keeps the result in a known order, whatever order the
        // dependencies were loaded in.
        var present = new[] { "sub/art.vexa3d", "sub/comm.vexa3d" }.Where(n => abm.GetAssetBundle(n) != null);
        Assert.Equal(loadedDependencies, present);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_broken_bundle_fails_every_waiting_request_and_a_later_request_loads_again(bool fileExists)
    {
        Content().Bundle("mainapp", "bad", "bad", "comm.vexa3d").Bundle("mainapp", "comm", "dependency").BuildAndInstall(Data.Dir);
        var badFile = Path.Combine(Data.Dir, "mainapp/bad.vexa3d");
        // The valid bytes are kept so that the same name can be repaired later on.
        var good = File.ReadAllBytes(badFile);
        if (fileExists) File.WriteAllBytes(badFile, "not a bundle at all"u8.ToArray());
        else File.Delete(badFile);
        var answers = new List<string>();
        abm.LoadAsset("mainapp/bad.vexa3d", _ => answers.Add("ok 1"), () => answers.Add("failed 1"));
        abm.LoadAsset("mainapp/bad.vexa3d", _ => answers.Add("ok 2"), () => answers.Add("failed 2"));
        Host.RunUntil(() => answers.Count == 2, 10);
        // Both waiting requests get their failure callback, again with the later one first.
        Assert.Equal(["failed 2", "failed 1"], answers);
        // The "file does not exist" message belongs to the deleted file alone. A file with
        // unusable content must fail without it, so the two sides are equal in both cases.
        Assert.Equal(fileExists, !Logs.Contains("AssetBundleManager>>> 文件不存在:mainapp/bad.vexa3d"));

        Assert.NotNull(abm.GetAssetBundle("mainapp/comm.vexa3d")); // a failed bundle does not undo its dependencies
        File.WriteAllBytes(badFile, good);
        AssetBundle? mended = null;
        // The failure is not remembered, so this request reads the repaired file without any
        // reset. ResManager differs here: it keeps a failed key until it is told to forget it.
        abm.LoadAsset("mainapp/bad.vexa3d", b => mended = b, null);
        Host.RunUntil(() => mended != null, 10);
        Assert.Equal("bad", TestBundles.Note(mended!));
    }

    [Fact]
    public void Dependencies_load_one_per_frame_and_a_broken_one_does_not_stop_the_bundle()
    {
        Content().Bundle("pkg", "a", "a", "d1.vexa3d", "d2.vexa3d").Bundle("pkg", "d1", "d1").Bundle("pkg", "d2", "d2").BuildAndInstall(Data.Dir);
        // The file stays in place with bytes that are no bundle, so d1 fails while it is being
        // loaded and d2 after it is untouched.
        File.WriteAllBytes(Path.Combine(Data.Dir, "pkg/d1.vexa3d"), "broken"u8.ToArray());
        AssetBundle? a = null;
        abm.LoadAsset("pkg/a.vexa3d", b => a = b, null);
        var frames = Host.RunUntil(() => a != null, 10);

        // The requester gets its bundle as a plain success. The broken dependency shows up only as
        // a warning in the log and as a name missing from the manager.
        Assert.Equal("a", TestBundles.Note(a!));
        Assert.Equal(2, frames); // one frame after each dependency
        Assert.Contains("AssetBundleManager>>> 加载失败:pkg/d1.vexa3d", Logs.Messages(LogLevel.Warning));
        Assert.Contains("AssetBundleManager>>> 加载依赖成功:pkg/d2.vexa3d", Logs.Messages(LogLevel.Info));
        Assert.Null(abm.GetAssetBundle("pkg/d1.vexa3d"));
    }

    [Fact]
    public void An_installed_bundle_wins_over_a_packaged_one_of_the_same_name()
    {
        // Only the packaged copy exists at first, which proves that the fallback works before the
        // installed copy is added.
        Content().Bundle("mainapp", "page", "packaged").BuildAndInstall(Packaged);
        AssetBundle? page = null;
        abm.LoadAsset("mainapp/page.vexa3d", b => page = b, null);
        Host.RunUntil(() => page != null, 10);
        Assert.Equal("packaged", TestBundles.Note(page!));

        // The loaded bundle must go first, or the next request would be answered from memory and
        // never look at the new file.
        abm.DisposeAsset("mainapp/page.vexa3d");
        Content().Bundle("mainapp", "page", "installed").BuildAndInstall(Data.Dir);
        // Cleared so that the wait below ends on the new answer and not on the bundle from the
        // first load.
        page = null;
        abm.LoadAsset("mainapp/page.vexa3d", b => page = b, null);
        Host.RunUntil(() => page != null, 10);
        Assert.Equal("installed", TestBundles.Note(page!));
    }

    /// <summary>
    /// Loads one bundle and steps frames until it is there; a bundle already held is answered
    /// inside the call, with no frame needed. No failure callback is passed, so a failed load
    /// leaves the result null until the wait reaches its limit of 10 frames.
    /// </summary>
    AssetBundle LoadNow(string name)
    {
        AssetBundle? b = null;
        abm.LoadAsset(name, x => b = x, null);
        Host.RunUntil(() => b != null, 10);
        return b!;
    }

    [Fact]
    public void Dispose_all_with_the_main_app_common_bundle_excluded_keeps_only_that_one()
    {
        Content().Bundle("mainapp", "mainapp_comm", "main app common").Bundle("mainapp", "comm", "common").BuildAndInstall(Data.Dir);
        var kept = LoadNow("mainapp/mainapp_comm.vexa3d");
        var gone = LoadNow("mainapp/comm.vexa3d");
        // Taken out before the disposal, so that the fate of objects loaded from a bundle can be
        // checked along with the bundle itself.
        var goneNote = gone.LoadAsset<TextAsset>("note.txt")!;

        // The exclusion is given as the full name with directory and extension. The two names
        // differ only in their last part, so this also checks that the right one is kept.
        abm.DisposeAll(["mainapp/mainapp_comm.vexa3d"]);

        Assert.Same(kept, abm.GetAssetBundle("mainapp/mainapp_comm.vexa3d"));
        Assert.False(kept.IsUnloaded);
        Assert.Null(abm.GetAssetBundle("mainapp/comm.vexa3d"));
        Assert.True(gone.IsUnloaded);
        Assert.True(goneNote.IsReleased); // unloaded with the objects loaded from it
    }

    [Fact]
    public void Dispose_all_stops_loads_in_progress_without_calling_back_and_keeps_manifests()
    {
        Content().Bundle("pkg", "a", "a", "d1.vexa3d", "d2.vexa3d").Bundle("pkg", "d1", "d1").Bundle("pkg", "d2", "d2").BuildAndInstall(Data.Dir);
        int calls = 0;
        abm.LoadAsset("pkg/a.vexa3d", _ => calls++, () => calls++);
        // The slot is taken inside the call, and the load is still busy with its dependencies when
        // everything is disposed of.
        Assert.Equal(1, abm.CurrentCount);

        abm.DisposeAll();
        Host.RunFrames(5);

        // Neither callback runs for a stopped load, so a caller that waits for an answer has to
        // handle this case itself.
        Assert.Equal(0, calls);
        Assert.Equal(0, abm.CurrentCount);
        Assert.Null(abm.GetAssetBundle("pkg/d1.vexa3d"));
        // The dependency list survives, so the manifest need not be loaded again for the next
        // request.
        Assert.Equal(["pkg/d1.vexa3d", "pkg/d2.vexa3d"], abm.GetDependBundles("pkg/a.vexa3d"));
        // A new load of the same name must work, which shows that the stopped one left no entry
        // behind to join.
        Assert.Equal("a", TestBundles.Note(LoadNow("pkg/a.vexa3d")));
    }

    [Fact]
    public void Dispose_of_one_bundle_unloads_it_and_unknown_names_do_nothing()
    {
        Content().Bundle("mainapp", "x", "x").BuildAndInstall(Data.Dir);
        var x = LoadNow("mainapp/x.vexa3d");
        abm.DisposeAsset("nothing/here.vexa3d");
        // Disposal ignores case as loading does, and the log names the bundle by its lower-cased
        // key.
        abm.DisposeAsset("MAINAPP/X.vexa3d");
        Assert.True(x.IsUnloaded);
        Assert.Null(abm.GetAssetBundle("mainapp/x.vexa3d"));
        Assert.Contains("AssetBundleManager>>> Dispose:mainapp/x.vexa3d", Logs.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Bundles are released only when the flag is set and the new scene replaces the old one. An
    /// additive load keeps them even with the flag on, as the old scene may still use them.
    /// </summary>
    [Theory]
    [InlineData(true, LoadMode.Single, true)]
    [InlineData(true, LoadMode.Additive, false)]
    [InlineData(false, LoadMode.Single, false)]
    public void A_replacing_scene_load_disposes_of_all_bundles_when_asked_to(bool flag, LoadMode mode, bool disposed)
    {
        Content().Bundle("mainapp", "x", "x").BuildAndInstall(Data.Dir);
        var x = LoadNow("mainapp/x.vexa3d");
        abm.disposeAssetsOnSceneLoad = flag;
        Scenes.Register("next");
        Scenes.Load("next", mode);
        Host.RunFrames(2);
        Assert.Equal(disposed, x.IsUnloaded);
        Assert.Equal(disposed, abm.GetAssetBundle("mainapp/x.vexa3d") == null);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_load_still_gives_its_slot_back()
    {
        Content().Bundle("mainapp", "x", "x").BuildAndInstall(Data.Dir);
        bool other = false;
        abm.LoadAsset("mainapp/x.vexa3d", _ => other = true, null);
        // Registered last, so it is called first. The other callback can only run if the exception
        // is caught between the two, and that is what the wait below checks.
        abm.LoadAsset("mainapp/x.vexa3d", _ => throw new InvalidOperationException("script fault"), null);
        Host.RunUntil(() => other, 10);
        // The count is back at 0, so a faulty callback cannot use up a loading slot for good.
        Assert.Equal(0, abm.CurrentCount);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("script fault"));
    }
}
