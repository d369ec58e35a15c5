namespace Batik.Services.Storage.Pictures;

/// <summary>An open picture: its bytes as a stream the reader disposes, and their number.</summary>
public sealed class PictureContent(Stream stream, long length) : IAsyncDisposable, IDisposable
{
    public Stream Stream { get; } = stream;

    public long Length { get; } = length;

    public async Task<byte[]> ReadAllAsync(CancellationToken ct)
    {
        using var buffer = new MemoryStream(checked((int)Length));
        await Stream.CopyToAsync(buffer, ct).ConfigureAwait(false);
        return buffer.ToArray();
    }

    public ValueTask DisposeAsync() => Stream.DisposeAsync();

    public void Dispose() => Stream.Dispose();
}
