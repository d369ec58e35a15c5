using Batik.Services.Hosting;
using OpenCvSharp;

namespace Batik.Services.Similarity.Tests;

/// <summary>The sample catalogue's motif pictures, read once.</summary>
public static class SampleMotifs
{
    private static readonly Lazy<List<(string Name, Mat Picture)>> All = new(() =>
    {
        string dir = Path.Combine(AssetLocator.FindAssetsDir() ?? throw new InvalidOperationException("no assets folder"), "catalogue", "motifs");
        return Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), Cv2.ImRead(f, ImreadModes.Color))).ToList();
    });

    public static List<(string Name, Mat Picture)> Load() => All.Value;
}
