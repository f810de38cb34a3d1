using System.Collections;
using System.Security.Cryptography;
using VexaEngine;

/// <summary>One running small-file download of the queue.</summary>
public sealed class Item : Component
{
    DownloadSingleFiles.Asset? _asset;
    SimpleDownload? _downloader;
    bool _isComplete;

    public bool isComplete => _isComplete;

    public void StartDownload(DownloadSingleFiles.Asset asset)
    {
        _isComplete = false;
        _asset = asset;
        Log.Info("DownloadSingleFiles>> start load:" + asset.LocalFile);
        StartTask(Download(asset));
    }

    public void StopDownload()
    {
        StopAllTasks();
        _downloader?.Dispose();
        _downloader = null;
        _asset = null;
    }

    protected override void OnDestroyed() => StopDownload();

    IEnumerator Download(DownloadSingleFiles.Asset asset)
    {
        _downloader = new SimpleDownload(asset.WebUrl, null);
        yield return _downloader;
        var data = _downloader.Data;
        bool failed = _downloader.isError;
        _downloader.Dispose();
        _downloader = null;
        // Every body is checked, an empty one too: bytes that are not the listed file must never
        // reach the disk as if they were.
        if (!failed && asset.ExpectedMd5 != null && Convert.ToHexStringLower(MD5.HashData(data)) != asset.ExpectedMd5)
        {
            Log.Error("DownloadSingleFiles>> digest mismatch:" + asset.LocalFile);
            failed = true;
        }
        if (failed)
        {
            Log.Info("DownloadSingleFiles>> error:" + asset.LocalFile);
            asset.onError?.Invoke();
            yield break;
        }
        var dir = Path.GetDirectoryName(asset.LocalFile);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // An empty body that is the listed file (an empty file) is written as one.
        if ((data.Length > 0 || asset.ExpectedMd5 != null) && !File.Exists(asset.LocalFile))
            File.WriteAllBytes(asset.LocalFile, data);
        asset.onComplete?.Invoke(asset);
        Log.Info("DownloadSingleFiles>> success:" + asset.LocalFile);
        _isComplete = true;
    }
}
