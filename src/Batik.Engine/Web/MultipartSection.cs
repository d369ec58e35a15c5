namespace Batik.Engine.Web;

/// <summary>One part of a multipart form: a text field, or a file with a name and a content type.</summary>
public sealed record MultipartSection(string Name, byte[] Data, string? FileName = null, string ContentType = "text/plain; charset=utf-8")
{
    public static MultipartSection Field(string name, string value) => new(name, System.Text.Encoding.UTF8.GetBytes(value));
    public static MultipartSection File(string name, byte[] data, string fileName, string contentType) => new(name, data, fileName, contentType);
}
