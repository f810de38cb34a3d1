/*
 * Checks how a C# dictionary becomes a java.util.HashMap, by reading the native calls that the
 * recording layer logged. Convert runs one of the two converters, and Describe turns each call
 * into a line of text so that a whole sequence can be compared. The other tests look at which
 * objects were passed and released, at empty and null input, and at the map as ShowAdWithInfo
 * hands it on.
 */
using Hub.Platform;
using static Hub.Platform.NativeValue;

namespace Hub.Tests.Platform;

/// <summary>A text map becomes a native HashMap: one put per pair, in order, each key and value string released after.</summary>
public sealed class StringMapTests : IDisposable
{
    readonly NativeLayerFixture layer = new();

    public void Dispose() => layer.Dispose();

    public static TheoryData<string> Converters => new() { "AndroidHelper", "QuelAnalyticsAdapter" };

    static NativeObject Convert(string converter, Dictionary<string, string>? dic) => converter == "AndroidHelper"
        ? AndroidHelper.javaMapFromDic(dic)
        : QuelAnalyticsAdapter.javaMapFromDic(dic);

    [Theory]
    [MemberData(nameof(Converters))]
    public void Pairs_go_in_by_put_with_the_object_signature(string converter)
    {
        // The pair with an empty value must not be skipped: it still makes two strings and one
        // put.
        var map = Convert(converter, new() { ["level"] = "3", ["time_spent"] = "12", ["mode"] = "" });

        var steps = layer.Native.Calls.Select(Describe).ToList();
        // One map, one method lookup and five steps for each of three pairs make 17 lines. The
        // lookup happens once, ahead of the pairs. Its signature names Object and not String,
        // because Java erases the generic types of HashMap and a put taking strings would not be
        // found.
        Assert.Equal(
        [
            "new java.util.HashMap()",
            "method java.util.HashMap.put (Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;",
            "new java.lang.String(string \"level\")", "new java.lang.String(string \"3\")",
            "call java.util.HashMap.put(java.lang.String, java.lang.String) -> Object", "release java.lang.String", "release java.lang.String",
            "new java.lang.String(string \"time_spent\")", "new java.lang.String(string \"12\")",
            "call java.util.HashMap.put(java.lang.String, java.lang.String) -> Object", "release java.lang.String", "release java.lang.String",
            "new java.lang.String(string \"mode\")", "new java.lang.String(string \"\")",
            "call java.util.HashMap.put(java.lang.String, java.lang.String) -> Object", "release java.lang.String", "release java.lang.String",
        ], steps);
        Assert.Equal(AndroidHelper.HashMapClassName, map.ClassName);
    }

    [Fact]
    public void Each_put_takes_the_strings_just_made_and_releases_exactly_those()
    {
        var map = AndroidHelper.javaMapFromDic(new() { ["a"] = "1", ["b"] = "2" });

        var calls = layer.Native.Calls;
        // The text form above shows only class names, so it cannot tell one string from another.
        // This list holds the objects themselves, in the order key, value, key, value: four for
        // the two pairs.
        var created = calls.Where(c => c.Kind == NativeCallKind.NewObject && c.ClassName == AndroidHelper.StringClassName).Select(c => c.Target).ToList();
        var puts = calls.Where(c => c.Kind == NativeCallKind.Call).ToList();
        Assert.All(puts, p => Assert.Same(map, p.Target));
        Assert.Equal(created, puts.SelectMany(p => p.Args.Select(a => a.AsObject())));
        // The released objects are exactly the created strings, so the map is not among them and
        // stays usable for the caller.
        Assert.Equal(created, calls.Where(c => c.Kind == NativeCallKind.Release).Select(c => c.Target));
    }

    [Theory]
    [MemberData(nameof(Converters))]
    public void An_empty_or_missing_map_is_a_new_empty_map(string converter)
    {
        Convert(converter, new Dictionary<string, string>());
        Convert(converter, null);

        // One map for the empty dictionary and one for null make two, so null input still yields a
        // map. The check below rules out puts and releases but leaves a method lookup open.
        Assert.Equal(2, layer.Native.Calls.Count(c => c.Kind == NativeCallKind.NewObject && c.ClassName == AndroidHelper.HashMapClassName));
        Assert.DoesNotContain(layer.Native.Calls, c => c.Kind is NativeCallKind.Call or NativeCallKind.Release);
    }

    [Fact]
    public void ShowAdWithInfo_passes_the_converted_map()
    {
        new AdsManagerScript().ShowAdWithInfo(AdType.AdTypeRewardedAds, new() { ["reward"] = "coins" });

        var map = layer.Native.Calls.Single(c => c.Kind == NativeCallKind.NewObject && c.ClassName == AndroidHelper.HashMapClassName).Target;
        // The puts that fill the map are method calls too, so the ad call has to be the last one.
        var show = layer.Native.MethodCalls.Last();
        Assert.Equal(("showAdWithInfo", AndroidHelper.AdsClassName), (show.Member, show.ClassName));
        // The ad type must reach the native side as the plain number 2724, followed by the very
        // map that was built.
        Assert.Equal([Of(2724), Of(map)], show.Args);
    }

    [Fact]
    public void An_empty_map_for_ShowAdWithInfo_sends_a_map_with_no_pairs()
    {
        new AdsManagerScript().ShowAdWithInfo(AdType.AdTypeRewardedAds, new());

        Assert.DoesNotContain(layer.Native.MethodCalls, c => c.Member == "put");
        // The second argument is still an object: an empty dictionary must not turn into a missing
        // argument.
        Assert.Equal(NativeType.Object, layer.Native.MethodCalls.Single(c => c.Member == "showAdWithInfo").Args[1].Type);
    }

    /// <summary>
    /// For a call, arguments are shown by class name only, which is why the put lines carry no
    /// values. A kind without its own arm falls back to ToString, so an unexpected call shows up as
    /// a mismatch in the list instead of vanishing.
    /// </summary>
    static string Describe(NativeCall c) => c.Kind switch
    {
        NativeCallKind.NewObject => $"new {c.ClassName}({string.Join(", ", c.Args)})",
        NativeCallKind.GetMethod => $"method {c.ClassName}.{c.Member} {c.Signature}",
        NativeCallKind.Call => $"call {c.ClassName}.{c.Member}({string.Join(", ", c.Args.Select(a => a.AsObject()?.ClassName))}) -> {c.Result}",
        NativeCallKind.Release => $"release {c.ClassName}",
        _ => c.ToString(),
    };
}
