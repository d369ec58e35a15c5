namespace Batik.Services.Storage;

/// <summary>
/// The record of one stored object; <see cref="ContentType"/> is the detected picture type and <see cref="Version"/>
/// names the bytes in the picture store ("" where pictures are replaced in place).
/// </summary>
public sealed record StoredObject(string Bucket, string Path, string OwnerId, string ContentType, long Size, string Sha256, long CreatedAt, long UpdatedAt,
    string Version);
