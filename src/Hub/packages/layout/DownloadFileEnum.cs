/// <summary>The archive kinds of a package, combinable as a mask.</summary>
[Flags]
public enum DownloadFileEnum
{
    LuaFile = 1,
    ABFile = 2,
    RawFile = 4,
}
