using System.Buffers.Binary;

namespace Batik.Services.Storage;

/// <summary>
/// Checks that every chunk of a PNG file fits in the file. A few bytes can declare a chunk of two gigabytes, and
/// a decoder may set that much memory aside before it finds the data missing.
/// </summary>
public static class PngChunks
{
    private const int SignatureLength = 8, ChunkFraming = 12;

    /// <summary>True when each chunk's declared length lies within the file; a file cut off inside a chunk is not.</summary>
    public static bool FitInFile(ReadOnlySpan<byte> file)
    {
        long at = SignatureLength;
        while (at + ChunkFraming <= file.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[(int)at..]);
            at += ChunkFraming + (long)length;
            if (at > file.Length) return false;
        }
        return at == file.Length;
    }
}
