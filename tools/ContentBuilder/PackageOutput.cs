namespace Vexa.ContentBuilder;

/// <summary>
/// One built package in the staging area: its files by path relative to the persistent data
/// directory, grouped by the archive they travel in.
/// </summary>
internal sealed class PackageOutput(string name, int version)
{
    public string Name { get; } = name;
    public int Version { get; } = version;
    public List<(string RelativePath, string File)> LuaFiles { get; } = new();
    public List<(string RelativePath, string File)> BundleFiles { get; } = new();
    public List<(string RelativePath, string File)> RawFiles { get; } = new();
    public IEnumerable<(string RelativePath, string File)> AllFiles => LuaFiles.Concat(BundleFiles).Concat(RawFiles);

    // Set once the file list and archives are written.
    public string FileList { get; set; } = "";
    public string LuaArchive { get; set; } = "";
    public string BundleArchive { get; set; } = "";
    public string RawArchive { get; set; } = "";

    public bool IsMainApp => Name == ContentNames.MainApp;
}
