/*
 * Checks how Resources finds, types, shares and releases assets read from a directory tree. The
 * constructor writes a small store into a fresh temporary directory and points the static
 * Resources.Root at it, which has to happen before a test loads anything; Dispose resets the root
 * and deletes the files. Tests load by relative path, either directly or through the nested Loader
 * component, whose frame task waits on the operation while Host runs frames.
 */
using System.Collections;

namespace VexaEngine.Tests.Bundles;

public sealed class ResourcesTests : BundleTest
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("vexa-resources-");

    public ResourcesTests()
    {
        MainThread.Clear();
        Resources.Root = root.FullName;
        // Shares the path config/settings with the template written next, so the requested type
        // has to pick the file: TextAsset gives this JSON, ObjectTemplate gives the template.
        Write("config/settings.json", "{\"volume\": 3}");
        Write("config/settings.template.json", """{"root": {"name": "Settings", "components": [{"type": "TemplateGauge", "fields": {"_progress": 0.75}}]}}""");
        Write("ui/title.txt", "Vexa");
        Write("ui/logo.png", "\u0089PNG-ish");
        Write("ui/notes.md", "# notes");
        Write("Page.template.json", """{"root": {"name": "P", "components": [{"type": "TemplatePage", "fields": {"strings": {"resource": "ui/title"}}}]}}""");
        // Sits beside the store, exactly where "../outside" leads, so a null result there means
        // the path was refused and not that the file was absent.
        File.WriteAllText(Path.Combine(root.Parent!.FullName, "outside.txt"), "secret");
    }

    public override void Dispose()
    {
        Resources.ResetRoot();
        File.Delete(Path.Combine(root.Parent!.FullName, "outside.txt"));
        root.Delete(true);
        base.Dispose();
    }

    void Write(string rel, string text)
    {
        var p = Path.Combine(root.FullName, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    [Theory]
    [InlineData("ui/title", "Vexa")]
    [InlineData("ui/title.txt", "Vexa")]
    [InlineData("config/settings", "{\"volume\": 3}")]
    [InlineData("ui/missing", null)]
    [InlineData("../outside", null)]
    [InlineData("ui/../../outside.txt", null)]
    public void Text_loads_by_path_with_or_without_extension_and_never_from_outside_the_store(string path, string? text)
        => Assert.Equal(text, Resources.Load<TextAsset>(path)?.Text);

    [Fact]
    public void Templates_load_by_path_and_build_like_bundle_templates()
    {
        var t = Resources.Load<ObjectTemplate>("config/settings")!;
        var o = t.Instantiate();
        Assert.Equal("Settings", o.Name);
        Assert.Equal(0.75f, o.GetComponent<TemplateGauge>()!._progress);

        var page = Resources.Load<ObjectTemplate>("Page")!.Instantiate().GetComponent<TemplatePage>()!;
        // A resource reference inside a template yields the same shared instance as a direct load
        // of that path.
        Assert.Same(Resources.Load<TextAsset>("ui/title"), page.strings);
    }

    [Fact]
    public void Other_kinds_load_as_their_stored_bytes_until_their_engine_type_is_registered()
    {
        var logo = Resources.Load<EncodedAsset>("ui/logo")!;
        Assert.Equal(AssetKind.Texture, logo.Kind);
        Assert.Null(Resources.Load<ObjectTemplate>("ui/logo"));
    }

    [Fact]
    public void Loads_are_shared_until_unloaded()
    {
        var a = Resources.Load<TextAsset>("ui/title")!;
        Assert.Same(a, Resources.Load<TextAsset>("ui/title"));
        // Unloading releases the instance and also ends its sharing, so the next load reads the
        // file into a new object.
        Resources.UnloadAsset(a);
        Assert.True(a.IsReleased);
        var b = Resources.Load<TextAsset>("ui/title")!;
        Assert.NotSame(a, b);
        Assert.Equal("Vexa", b.Text);
    }

    [Fact]
    public void All_resources_of_a_folder_load_in_name_order_named_without_their_extension()
        => Assert.Equal(["logo", "notes", "title"], Resources.LoadAll<TextAsset>("ui").Select(t => t.Name));

    sealed class Loader : Component
    {
        public ResourceLoadOperation? Op;
        public bool Done;

        public IEnumerator Run(string path)
        {
            Op = Resources.LoadAsync<TextAsset>(path);
            yield return Op;
            // Reached for a missing asset too: the operation still completes, with a null Asset,
            // so the wait ends in both cases.
            Done = true;
        }
    }

    [Theory]
    [InlineData("ui/title", "Vexa")]
    [InlineData("ui/none", null)]
    public void Asynchronous_loads_are_waited_for_by_frame_tasks(string path, string? text)
    {
        var l = new SceneObject("l").AddComponent<Loader>();
        l.StartTask(l.Run(path));
        Host.RunUntil(() => l.Done, maxFrames: 100_000);
        Assert.True(l.Op!.IsDone);
        Assert.Equal(text, (l.Op.Asset as TextAsset)?.Text);
    }
}
