/*
 * Keeps the fuzz targets in one list, made when the class is first used, and finds them by name;
 * Setup is not called here, so that is left to whoever takes a target.
 */
namespace Vexa.Fuzz;

/// <summary>Every input the fuzzer feeds to the hub's readers.</summary>
public static class Targets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new FileListTarget(), new ZipMetaTarget(), new RemoteConfigTarget(), new NativePayloadTarget(), new AtlasTarget(),
        new ConfigTarget(), new PlayerSettingsTarget(), new BundleTarget(), new TemplateTarget(), new ArchiveTarget(),
        new LocalisationTarget(), new WavTarget(), new CompressedAudioTarget("ogg"), new CompressedAudioTarget("mp3"), new ImageTarget(),
    ];

    /// <summary>
    /// The match is exact, case included; a miss throws with the known names.
    /// </summary>
    public static FuzzTarget Find(string name)
        => All.FirstOrDefault(t => t.Name == name) ?? throw new ArgumentException($"no target named '{name}'; targets: {string.Join(", ", All.Select(t => t.Name))}");
}
