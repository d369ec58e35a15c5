namespace Batik.Services.Storage;

/// <summary>The record of one stored object; <see cref="ContentType"/> is the detected picture type.</summary>
public sealed record StoredObject(string Bucket, string Path, string OwnerId, string ContentType, long Size, string Sha256, long CreatedAt, long UpdatedAt);
