namespace Batik.Services.Storage;

/// <summary>
/// What a signed URL grants: one method on one object of the bucket for one player until an expiry.
/// <see cref="MayReplaceAny"/> carries the administrator's right to replace other players' objects to the upload.
/// </summary>
public sealed record SignedUrl(string Method, string Bucket, string Path, long ExpiresAt, string PlayerId, bool MayReplaceAny);
