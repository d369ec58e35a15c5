/*
 * Outcomes of a web request; InProgress comes first, so it is the default.
 */
namespace Batik.Engine.Web;

public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
