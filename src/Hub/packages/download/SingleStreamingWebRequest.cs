using VexaEngine;

/// <summary>Streams one response into a file and reports progress; the package flows fetch archives with it.</summary>
public sealed class SingleStreamingWebRequest : BaseCustomWebRequest
{
    FileStream? _fs;
    WebRequest? _request;
    readonly SingleStreamingDownloader _handler;
    readonly Hub.Packages.StallWatch _stall = new();

    public SingleStreamingWebRequest(string webUrl, string localFile, int totalSize)
    {
        if (File.Exists(localFile)) File.Delete(localFile);
        _fs = new FileStream(localFile, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        _handler = new SingleStreamingDownloader(_fs, totalSize);
        _request = WebRequest.Get(webUrl, _handler);
        _request.SetHeader("Accept-Encoding", "");
        _request.DisposeHandlerWithRequest = true;
        _request.Send();
    }

    public override float Progress => _handler.Progress;

    public long ResponseCode => _request?.ResponseCode ?? 0;

    public override bool keepWaiting
    {
        get
        {
            OnProgress?.Invoke(Progress);
            var r = _request;
            if (r == null) return false;
            if (!r.IsDone)
            {
                if (r.ResponseCode is 0 or 200 && !_stall.Stalled(r.ReceivedBytes)) return true;
                if (r.ResponseCode is 0 or 200)
                {
                    Log.Error("SingleStreamingWebRequest: no data for " + Hub.Packages.StallWatch.Limit.TotalSeconds + " s, giving up");
                    r.Abort();
                }
            }
            // Done with the whole body and a 200 is the only success; a transfer that ended with
            // no answer or a broken body is an error too, or a partial file would pass as good.
            if (r.IsDone && !r.IsError && r.ResponseCode == 200) return false;
            Log.Error("SingleStreamingWebRequest:" + r.ResponseCode);
            _isError = true;
            return false;
        }
    }

    public override void Dispose()
    {
        try { _fs?.Dispose(); } catch (Exception) { }
        _fs = null;
        _handler._fs = null;
        try { _request?.Dispose(); } catch (Exception) { }
        _request = null;
    }
}
