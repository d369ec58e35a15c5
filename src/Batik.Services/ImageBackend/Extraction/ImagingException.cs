namespace Batik.Services.ImageBackend.Extraction;

/// <summary>A refusal of the image-processing backend, answered as <c>{"error": Message}</c> with <see cref="Status"/>.</summary>
public sealed class ImagingException : Exception
{
    public ImagingException(int status, string message) : base(message) => Status = status;

    public int Status { get; }

    public static ImagingException BadRequest(string message) => new(400, message);
    public static ImagingException NotFound(string message) => new(404, message);
    public static ImagingException Unprocessable(string message) => new(422, message);
}
