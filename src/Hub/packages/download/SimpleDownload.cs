/*
 * Starts its request in the constructor and is then polled through keepWaiting, which ends the
 * wait on completion, error or stall and records a failure in _isError.
 */
using VexaEngine;

/// <summary>Fetches one response into memory; the small-file queue uses it.</summary>
public sealed class SimpleDownload : BaseDownloader
{
    bool _isLoading;
    WebRequest? _request;
    readonly Hub.Packages.StallWatch _stall = new();

    public SimpleDownload(string url, Action<float>? onProgress)
    {
        _request = WebRequest.Get(url);
        _request.SetHeader("Accept-Encoding", "");
        _request.Send();
        _isLoading = true;
    }

    /// <summary>
    /// Read this before Dispose, which drops the request; afterwards it is an empty array.
    /// </summary>
    public byte[] Data => _request?.Data ?? Array.Empty<byte>();

    public override bool keepWaiting
    {
        get
        {
            var r = _request;
            if (r == null) { _isLoading = false; return false; }
            if (!r.IsDone)
            {
                if (r.IsError) { _isError = true; _isLoading = false; return false; }
                // A transfer that is neither done nor in error could wait forever, so a stalled
                // one is aborted and marked failed here.
                if (_stall.Stalled(r.ReceivedBytes))
                {
                    Log.Error("SimpleDownload: no data for " + Hub.Packages.StallWatch.Limit.TotalSeconds + " s, giving up: " + r.Url);
                    r.Abort();
                    _isError = true;
                    _isLoading = false;
                    return false;
                }
                return _isLoading;
            }
            if (r.IsError) _isError = true;
            _isLoading = false;
            return false;
        }
    }

    public override void Dispose()
    {
        try { _request?.Dispose(); } catch (Exception) { }
        // A later keepWaiting finds null and ends the wait, and a second Dispose does nothing.
        _request = null;
    }
}
