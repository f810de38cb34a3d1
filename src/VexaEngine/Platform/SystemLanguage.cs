/*
 * Names the interface language: a forced name wins, otherwise the installed system culture becomes
 * an English name without spaces. Forcing null returns to the system's language.
 */
using System.Globalization;

namespace VexaEngine;

/// <summary>The user's interface language as an English name ("English", "ChineseSimplified", ...).</summary>
public static class SystemLanguage
{
    static string? forced;

    public static string Current => forced ?? FromCulture(CultureInfo.InstalledUICulture);

    public static void Force(string? language) => forced = language;

    public static string FromCulture(CultureInfo c)
    {
        if (c.TwoLetterISOLanguageName == "zh")
        {
            var n = c.Name;
            // Script or region decides: zh-TW gives ChineseTraditional, zh-CN ChineseSimplified.
            bool traditional = n.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                || n.EndsWith("MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        if (c.Equals(CultureInfo.InvariantCulture)) return "English";
        // A regional culture takes its neutral parent's name, so en-US gives "English" without the
        // country.
        var english = c.IsNeutralCulture ? c.EnglishName : c.Parent.EnglishName;
        return english.Replace(" ", "", StringComparison.Ordinal);
    }
}
