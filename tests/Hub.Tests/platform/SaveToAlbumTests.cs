/*
 * Checks the two ways to save a picture, saveToAlbum and SaveImage, against a recording native
 * layer and a real temporary folder. The constructor makes the recorder answer getSdCardPath with
 * that folder and freezes the adapter's clock, so the file name is known in advance. Save drives
 * either entry point; the tests then look at the files on disk, the recorded native calls and the
 * messages the fixture caught.
 */
using Hub.Platform;
using VexaEngine;
using static Hub.Platform.NativeValue;

namespace Hub.Tests.Platform;

/// <summary>Saving a picture: the file under the native picture folder, the gallery refresh, the message to the receiver.</summary>
public sealed class SaveToAlbumTests : IDisposable
{
    /// <summary>
    /// Returns is told the class along with the method, so this has to be the class on which the
    /// code under test asks for getSdCardPath.
    /// </summary>
    const string Internal = "com.common.android.InternalInterfaceManager";
    static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];

    readonly NativeLayerFixture layer = new();
    // The picture folder sits in a private parent, so a check of "nothing written beside it" sees no other test's files.
    readonly string root = Directory.CreateTempSubdirectory("vexa-album-").FullName;
    readonly string sd;

    public SaveToAlbumTests()
    {
        sd = Directory.CreateDirectory(Path.Combine(root, "pictures")).FullName;
        layer.Native.Returns(Internal, "getSdCardPath", Of(sd));
        // The frozen time turns into the name 20260304170509.png: year, month, day, hour, minute
        // and second, zero-padded, on a 24-hour clock. The fixture's Dispose sets the real clock
        // again.
        QuelInternalAdapter.Now = () => new DateTime(2026, 3, 4, 17, 5, 9);
    }

    public void Dispose()
    {
        layer.Dispose();
        // The delete has to be recursive, because the picture folder and whatever a test saved in
        // it are still there.
        Directory.Delete(root, recursive: true);
    }

    public static TheoryData<string> Savers => new() { "saveToAlbum", "SaveImage" };

    // Both entry points, each with the receiver name registered the way scripts register it.
    string? Save(string saver, string dir, byte[]? data, string? receiver = "[PluginManager]")
    {
        if (saver == "saveToAlbum")
        {
            var i = new InternalSDKManagerScript();
            if (receiver != null) i.setGameObjectNameForInternal(receiver);
            // Null data goes in with length 0, so the null reaches the method under test instead
            // of failing here.
            i.saveToAlbum(data, data?.Length ?? 0, dir);
            // saveToAlbum has no result, so null stands in for it. A test that expects null
            // therefore learns something only from SaveImage; for saveToAlbum the messages carry
            // the proof.
            return null;
        }
        var s = new ShareControllerScript();
        if (receiver != null) s.SetGameObjectNameForShare(receiver);
        return s.SaveImage(dir, data, data?.Length ?? 0);
    }

    [Theory]
    [MemberData(nameof(Savers))]
    public void Writes_the_bytes_refreshes_the_gallery_and_reports_success(string saver)
    {
        var returned = Save(saver, "MyAlbum", Png);

        // Joined with "/" and not Path.Combine, because the same text is compared below with the
        // argument of refreshDCIM and with the path SaveImage returns.
        var file = sd + "/MyAlbum/20260304170509.png";
        Assert.Equal(Png, File.ReadAllBytes(file));
        // Registering the receiver is itself a native call, so it is filtered out. The exact list
        // that remains shows that the folder is asked for once and the gallery is refreshed after
        // that.
        var native = layer.Native.MethodCalls.Where(c => c.Member != "setGameObjectName").Select(c => c.Member + "(" + string.Join(", ", c.Args) + ")");
        Assert.Equal(["getSdCardPath()", $"refreshDCIM(string \"{file}\")"], native);
        Assert.Equal([("[PluginManager]", "OnSaveImageSuccessed", "saved successfully")], layer.Messages);
        if (saver == "SaveImage") Assert.Equal(file, returned);
    }

    [Theory]
    [MemberData(nameof(Savers))]
    public void No_picture_folder_reports_failure_and_writes_nothing(string saver)
    {
        // Replaces the answer set in the constructor; an empty path is how the native side says
        // there is no picture folder.
        layer.Native.Returns(Internal, "getSdCardPath", Of(""));

        var returned = Save(saver, "MyAlbum", Png);

        Assert.Null(returned);
        Assert.Equal([("[PluginManager]", "OnSaveImageFailed", "saved failed")], layer.Messages);
        Assert.DoesNotContain(layer.Native.MethodCalls, c => c.Member == "refreshDCIM");
        // Not even the MyAlbum subfolder may have been created.
        Assert.Empty(Directory.EnumerateFileSystemEntries(sd));
    }

    [Theory]
    [MemberData(nameof(Savers))]
    public void No_data_reports_failure(string saver)
    {
        Assert.Null(Save(saver, "MyAlbum", null));
        Assert.Equal([("[PluginManager]", "OnSaveImageFailed", "saved failed")], layer.Messages);
    }

    [Theory]
    [MemberData(nameof(Savers))]
    public void An_io_error_reports_failure(string saver)
    {
        // A file where the folder should be: the folder cannot be made.
        File.WriteAllText(Path.Combine(sd, "MyAlbum"), "in the way");
        using var log = Log.Capture();

        Assert.Null(Save(saver, "MyAlbum", Png));
        Assert.Equal([("[PluginManager]", "OnSaveImageFailed", "saved failed")], layer.Messages);
        Assert.DoesNotContain(layer.Native.MethodCalls, c => c.Member == "refreshDCIM");
        // Only the start of the warning is compared; the text after it is left open.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("QuelInternalAdapter>> saveImageToAlbum: "));
    }

    /// <summary>
    /// Three ways out: straight up, down one and up two, and up with a backslash. On Linux a
    /// backslash is an ordinary character in a file name, so the last row must be refused there
    /// even though the system would not treat it as a step up.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("..\\outside")]
    public void A_folder_name_that_leaves_the_picture_folder_is_refused(string dir)
    {
        var parent = Directory.GetParent(sd)!.FullName;
        // A snapshot as a set, since the order in which entries are listed is not guaranteed.
        var before = Directory.EnumerateFileSystemEntries(parent).ToHashSet();

        Assert.Null(Save("SaveImage", dir, Png));

        Assert.Equal([("[PluginManager]", "OnSaveImageFailed", "saved failed")], layer.Messages);
        Assert.Equal(before, Directory.EnumerateFileSystemEntries(parent).ToHashSet());
    }

    [Fact]
    public void A_rooted_folder_name_is_refused()
    {
        var elsewhere = Directory.CreateTempSubdirectory("vexa-elsewhere-").FullName;
        try
        {
            // Path.Combine drops its first part when the second is rooted, so an absolute name
            // joined that way would replace the picture folder altogether.
            Assert.Null(Save("SaveImage", elsewhere, Png));
            Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        }
        finally { Directory.Delete(elsewhere, true); }
    }

    [Fact]
    public void Two_saves_in_one_second_keep_both_pictures()
    {
        byte[] second = [.. Png, 99];

        // The clock stands still, so both saves start from the same name, 20260304170509.png. The
        // second must pick another one, and its extra byte shows which content landed in which
        // file.
        var first = Save("SaveImage", "MyAlbum", Png);
        var next = Save("SaveImage", "MyAlbum", second);

        Assert.NotEqual(first, next);
        Assert.Equal(Png, File.ReadAllBytes(first!));
        Assert.Equal(second, File.ReadAllBytes(next!));
    }

    [Fact]
    public void Nested_folders_are_made()
    {
        var file = Save("SaveImage", "Hub/Pictures", Png);

        Assert.Equal(sd + "/Hub/Pictures/20260304170509.png", file);
        Assert.True(File.Exists(file));
    }

    [Theory]
    [MemberData(nameof(Savers))]
    public void Without_a_receiver_the_picture_is_saved_and_nobody_told(string saver)
    {
        Save(saver, "MyAlbum", Png, receiver: null);

        Assert.True(File.Exists(sd + "/MyAlbum/20260304170509.png"));
        Assert.Empty(layer.Messages);
    }

    [Fact]
    public void A_native_failure_while_refreshing_the_gallery_reaches_the_caller()
    {
        // Throws for refreshDCIM only, so getSdCardPath still answers and the save gets as far as
        // the refresh. Unlike an I/O error, which becomes a failure message, this exception must
        // pass through to the caller.
        layer.Native.OnCall = c => { if (c.Member == "refreshDCIM") throw new NativeCallException("no method refreshDCIM"); };

        Assert.Throws<NativeCallException>(() => Save("SaveImage", "MyAlbum", Png));
    }
}
