/*
 * Carries an HTTP status beside a message that StorageEndpoint sends to the client word for word,
 * so write messages for callers and keep internals out; statuses without a factory use the
 * constructor.
 */
namespace Batik.Services.Storage;

/// <summary>A refusal answered as <c>{"error": Message}</c> with <see cref="Status"/>.</summary>
public sealed class StorageException : Exception
{
    public StorageException(int status, string message) : base(message) => Status = status;

    public int Status { get; }

    public static StorageException BadRequest(string message) => new(400, message);
    public static StorageException Unauthorized(string message) => new(401, message);
    public static StorageException Forbidden(string message) => new(403, message);
    public static StorageException NotFound(string message) => new(404, message);
}
