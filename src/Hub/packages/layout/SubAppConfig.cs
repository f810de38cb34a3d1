public partial class AppUpdateAndDownloader
{
    /// <summary>One entry of a background batch.</summary>
    public sealed class SubAppConfig
    {
        public string _ProjectName = "";
        public int _Version;

        /// <summary>
        /// Leaves the name empty rather than null, and the version 0, until a caller sets the two
        /// fields.
        /// </summary>
        public SubAppConfig() { }

        public SubAppConfig(string name, int version)
        {
            _ProjectName = name;
            _Version = version;
        }
    }
}
