namespace Pelloran.Engine.Platform;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebResult
{
    /// <summary>Still running.</summary>
    InProgress,

    /// <summary>The server answered with a 2xx status.</summary>
    Success,

    /// <summary>No usable answer: no connection, refused, unknown host, TLS failure, a malformed or too
    /// large answer, a timeout, or an abort.</summary>
    ConnectionError,

    /// <summary>The server answered with a status other than 2xx; the body is still readable.</summary>
    ProtocolError,
}
