namespace Batik.App.Tests.Reliability;

/// <summary>What the fault proxy does to a request it was told to spoil.</summary>
public enum Fault
{
    /// <summary>Passes the request on and the answer back untouched.</summary>
    None,
    /// <summary>Drops the connection without an answer, as a service that went down.</summary>
    Stopped,
    /// <summary>Holds the answer back for longer than the client waits.</summary>
    Slow,
    /// <summary>Cuts the real answer off halfway, keeping its status and type.</summary>
    TruncatedJson,
    /// <summary>A 200 JSON answer whose fields carry the wrong kinds of value.</summary>
    WrongTypes,
    /// <summary>A 200 HTML page, as a captive portal or a misrouted proxy sends.</summary>
    HtmlPage,
    /// <summary>A 500 with a plain-text body.</summary>
    ServerError,
}
