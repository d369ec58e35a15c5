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

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, IReadOnlyDictionary<string, OrbProbe.Features>> scaled = new();

    /// <summary>Features of every motif downscaled to <paramref name="side"/> pixels, as a tracker would describe a marker seen from afar.</summary>
    public static IReadOnlyDictionary<string, OrbProbe.Features> FeaturesAt(int side) => scaled.GetOrAdd(side, s =>
        Slugs.AsParallel().ToDictionary(slug => slug, slug =>
        {
            using var grey = LoadGrey(slug);
            using var small = new Mat();
            Cv2.Resize(grey, small, new Size(s, s), 0, 0, InterpolationFlags.Area);
            return OrbProbe.Detect(small);
        }));

    public static string PathOf(string slug) => Path.Combine(ContentPaths.Catalogue, "motifs", slug + ".png");

    public static Mat LoadGrey(string slug) => Cv2.ImRead(PathOf(slug), ImreadModes.Grayscale);
}
