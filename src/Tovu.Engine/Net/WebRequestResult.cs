namespace Tovu.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,

    /// <summary>The server answered with a status below 400 and the body was read.</summary>
    Success,

    /// <summary>No answer: the host could not be reached, the time-out passed or the request was aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more; the body is still readable.</summary>
    ProtocolError,

    /// <summary>The status arrived but the body could not be received.</summary>
    DataProcessingError,
}
