/*
 * Supplies the texts of the manager's alerts from a key=value table, Chinese or English. The table
 * is loaded at the first lookup or by `SetLanguage`, which also passes the language on to the
 * native side.
 */
using VexaEngine.Lua;
using VexaEngine;

public partial class PluginManager
{
    /// <summary>Chooses the language of the manager's own alerts: "Chinese", "ChineseSimplified" or "ChineseTraditional" pick Chinese, anything else English.</summary>
    [LuaMember]
    public void SetLanguage(string lang)
    {
        // An empty language never stops here, so it goes on to load English.
        if (!string.IsNullOrEmpty(lang) && lang == _currentLang) return;
        _currentLang = lang ?? "";
        // Emptied before loading, so a missing table gives empty texts rather than those of the
        // previous language.
        _localization.Clear();
        string? table;
        if (lang is "ChineseSimplified" or "ChineseTraditional" or "Chinese")
        {
            internalSDk.setLanguage("zh");
            table = chinese ?? LoadTextResource("pluginmanager_zh");
        }
        else
        {
            internalSDk.setLanguage("en");
            table = english ?? LoadTextResource("pluginmanager_en");
        }
        if (table == null) { Log.Warning($"PluginManager: no localisation table for \"{lang}\""); return; }
        _localization = ParseTable(table);
    }

    /// <summary>Lines of key=value split at line feeds; no trimming; later keys replace earlier ones.</summary>
    public static Dictionary<string, string> ParseTable(string text)
    {
        var map = new Dictionary<string, string>();
        foreach (var line in text.Split('\n'))
        {
            // Skips blank lines, including those holding only a carriage return.
            if (line.Length <= 1) continue;
            var parts = line.Split('=');
            // Only the text between the first and second "=" is kept: "a=b=c" maps a to b.
            if (parts.Length >= 2) map[parts[0]] = parts[1];
        }
        return map;
    }

    public string GetLocalization(string key)
    {
        // An empty table means nothing is loaded yet; an unknown key gives "", never null.
        if (_localization.Count == 0) SetLanguage(supportLocalization ? SystemLanguage.Current : "English");
        return _localization.TryGetValue(key, out var v) ? v : "";
    }

    void Alert(string key) => internalSDk.popAlertDialog(GetLocalization(key));
}
