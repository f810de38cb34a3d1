using VexaEngine;
using VexaEngine.Lua;

namespace KivoUtils;

/// <summary>Rectangle tests that accept negative sizes, and shuffling.</summary>
[LuaBind]
public static class MathUtil
{
    /// <summary>The same rectangle with a positive width and height (a negative size moves its corner instead).</summary>
    [LuaMember]
    public static Rect FlipNegative(Rect r)
    {
        if (r.Width < 0) { r.X += r.Width; r.Width = -r.Width; }
        if (r.Height < 0) { r.Y += r.Height; r.Height = -r.Height; }
        return r;
    }

    /// <summary>Whether the rectangles overlap by more than an edge, whatever the signs of their sizes.</summary>
    [LuaMember]
    public static bool Intersect(Rect a, Rect b)
    {
        a = FlipNegative(a);
        b = FlipNegative(b);
        return a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;
    }

    /// <summary>A new array with the elements in random order; the given one is left as it is.</summary>
    public static T[] RandomSort<T>(T[] array) => RandomSort(array, Random.Shared);

    internal static T[] RandomSort<T>(T[] array, Random random)
    {
        ArgumentNullException.ThrowIfNull(array);
        var result = new T[array.Length];
        var taken = new bool[array.Length];
        for (int n = 0; n < array.Length;)
        {
            int i = random.Next(array.Length);
            if (taken[i]) continue;
            taken[i] = true;
            result[n++] = array[i];
        }
        return result;
    }
}
