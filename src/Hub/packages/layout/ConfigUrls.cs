public partial class AppUpdateAndDownloader
{
    /// <summary>One content server: its base address, the text that stands for "/" on it, and a query appended to every request.</summary>
    public sealed class ConfigUrls
    {
        public string url = "";
        public string slash = "/";
        public string suffix = "";

        public ConfigUrls() { }

        public ConfigUrls(string url, string slash = "/", string suffix = "")
        {
            this.url = url;
            this.slash = slash;
            this.suffix = suffix;
        }
    }
}
