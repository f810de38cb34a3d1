using System.Text.Json;

public partial class AppUpdateAndDownloader
{
    /// <summary>The content-server list: production entries and the ones a test build uses.</summary>
    public sealed class RemoteConfig
    {
        public List<ConfigUrls?> urls = new();
        public List<ConfigUrls?> test_urls = new();

        static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

        /// <summary>The entries the build uses now.</summary>
        public List<ConfigUrls?> Current => AppConst.DebugMode ? test_urls : urls;

        /// <summary>A list whose production and test entries are both <paramref name="entries"/>.</summary>
        public static RemoteConfig Of(IEnumerable<ConfigUrls> entries)
        {
            var all = entries.ToList();
            return new RemoteConfig { urls = new List<ConfigUrls?>(all), test_urls = new List<ConfigUrls?>(all) };
        }

        /// <summary>Parses the native answer; raises <see cref="JsonException"/> when it is not one object.</summary>
        public static RemoteConfig Parse(string json)
        {
            var parsed = JsonSerializer.Deserialize<RemoteConfig>(json, Options)
                         ?? throw new JsonException("the server list is null");
            parsed.urls ??= new();
            parsed.test_urls ??= new();
            return parsed;
        }
    }
}
