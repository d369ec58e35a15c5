namespace Batik.App.Storage;

/// <summary>Body of every storage server-function call.</summary>
public sealed class EdgeRequestBody
{
    public string playFabSessionTicket = "";
    public string path = "";
}
