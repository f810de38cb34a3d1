public partial class DownloadSingleFiles
{
    /// <summary>One small file to fetch: where from, where to, and what to call when it is done.</summary>
    public sealed class Asset
    {
        readonly string _localFile;
        readonly string _webUrl;
        public Action<Asset>? onComplete;
        public Action? onError;

        public Asset(string localFile, string webUrl, string? expectedMd5 = null)
        {
            _localFile = localFile;
            _webUrl = webUrl;
            ExpectedMd5 = expectedMd5;
        }

        public string LocalFile => _localFile;
        public string WebUrl => _webUrl;

        /// <summary>The digest the bytes must have, when the caller knows it; other bytes are a failed download.</summary>
        public string? ExpectedMd5 { get; }
    }
}
