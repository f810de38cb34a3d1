namespace VexaEngine;

/// <summary>Numbers that tell scene objects, components and assets apart for the life of the process.</summary>
internal static class InstanceIds
{
    static int last;

    public static int Next() => Interlocked.Increment(ref last);
}
