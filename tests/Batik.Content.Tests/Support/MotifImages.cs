using OpenCvSharp;

namespace Batik.Content.Tests.Support;

/// <summary>Loads the committed motif pictures once per test run; the analysis is shared by several tests.</summary>
public static class MotifImages
{
    public static IReadOnlyList<string> Slugs { get; } = Directory
        .GetFiles(Path.Combine(ContentPaths.Catalogue, "motifs"), "*.png")
        .Select(f => Path.GetFileNameWithoutExtension(f))
        .Order(StringComparer.Ordinal)
        .ToArray();

    private static readonly Lazy<IReadOnlyDictionary<string, OrbProbe.Features>> features = new(() =>
        Slugs.AsParallel().ToDictionary(s => s, s =>
        {
            using var grey = LoadGrey(s);
            return OrbProbe.Detect(grey);
        }));

    public static IReadOnlyDictionary<string, OrbProbe.Features> Features => features.Value;

    public static string PathOf(string slug) => Path.Combine(ContentPaths.Catalogue, "motifs", slug + ".png");

    public static Mat LoadGrey(string slug) => Cv2.ImRead(PathOf(slug), ImreadModes.Grayscale);
}
