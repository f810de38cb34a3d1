using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Why a web request did not succeed.</summary>
[LuaBind]
public enum WebRequestError
{
    /// <summary>Still running, or finished with the whole body.</summary>
    None,
    /// <summary>The server could not be reached, the connection broke, or the body ended before its announced length.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
    /// <summary>The request ran longer than its time-out.</summary>
    Timeout,
    /// <summary>The owner aborted or released the request before it finished.</summary>
    Aborted,
    /// <summary>The response handler refused or failed to process the data.</summary>
    DataProcessingError,
}
