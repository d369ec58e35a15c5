namespace Batik.Services.ImageBackend.Similarity;

/// <summary>A refused or failed comparison, with the status code it is answered with.</summary>
public sealed class SimilarityFailure(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    public static SimilarityFailure BadRequest(string message) => new(400, message);
    public static SimilarityFailure Unprocessable(string message) => new(422, message);
    public static SimilarityFailure BadGateway(string message) => new(502, message);
    public static SimilarityFailure GatewayTimeout(string message) => new(504, message);
}
