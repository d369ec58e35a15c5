/*
 * Supplies the tracker tests with generated cloth pictures and with reference libraries made from
 * them. Each picture sits behind a Lazy, so a test run generates just those it asks for, and tests
 * that share a picture get the same instance. Libraries are filled through scheduled jobs that are
 * waited for here, so a caller receives one that is ready to match against. LibraryWith builds a
 * new library on each call for the caller to dispose, while HundredReferences hands out one shared
 * instance that callers must leave undisposed.
 */
using Batik.Engine.Imaging;
using Batik.Vision.Tracking;

namespace Batik.Vision.Tests.Fixtures;

/// <summary>Generated pictures and ready libraries shared by the tracker tests (built once per run).</summary>
public static class TrackerFixture
{
    /// <summary>
    /// Printed width in metres given to each reference. Tests derive expected sizes from it, such
    /// as a 1024 by 640 picture being 0.1 * 640 / 1024 = 0.0625 high.
    /// </summary>
    public const double MarkerWidth = 0.1;

    private static readonly Lazy<Picture> ChosenLazy = new(() => BatikPictureGenerator.Motif(BatikStyle.Kawung, 11));
    private static readonly Lazy<Picture> OtherKawungLazy = new(() => BatikPictureGenerator.Motif(BatikStyle.Kawung, 29));
    private static readonly Lazy<Picture> ParangLazy = new(() => BatikPictureGenerator.Motif(BatikStyle.Parang, 5));
    private static readonly Lazy<Picture> CeplokLazy = new(() => BatikPictureGenerator.Motif(BatikStyle.Ceplok, 7));
    private static readonly Lazy<Picture> TiledLazy = new(() => BatikPictureGenerator.Tiled(3));
    private static readonly Lazy<Picture> OtherTiledLazy = new(() => BatikPictureGenerator.Tiled(9, tiles: 8));
    private static readonly Lazy<Picture> PlainLazy = new(() => BatikPictureGenerator.PlainCloth(4));
    private static readonly Lazy<Picture> LowContrastLazy = new(() => BatikPictureGenerator.LowContrast(8));

    public static Picture Chosen => ChosenLazy.Value;
    public static Picture OtherKawung => OtherKawungLazy.Value;
    public static Picture Parang => ParangLazy.Value;
    public static Picture Ceplok => CeplokLazy.Value;
    public static Picture Tiled => TiledLazy.Value;
    public static Picture OtherTiled => OtherTiledLazy.Value;
    public static Picture Plain => PlainLazy.Value;
    public static Picture LowContrast => LowContrastLazy.Value;

    /// <summary>
    /// Lets theories name a cloth by string, since attribute arguments must be constants. The match
    /// is case-sensitive, and an unknown name throws.
    /// </summary>
    public static Picture ByName(string name) => name switch
    {
        "chosen" => Chosen,
        "other-kawung" => OtherKawung,
        "parang" => Parang,
        "ceplok" => Ceplok,
        "tiled" => Tiled,
        "other-tiled" => OtherTiled,
        "plain" => Plain,
        "low-contrast" => LowContrast,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A library of 100 references, built once: the chosen motif and 99 other generated cloths of every style
    /// (seeds clear of the fixture's other cloths), named "cloth-NN".
    /// </summary>
    public static ReferenceImageLibrary HundredReferences => HundredLazy.Value;

    private static readonly Lazy<ReferenceImageLibrary> HundredLazy = new(() =>
    {
        var library = ImageTracker.CreateRuntimeLibrary();
        var jobs = new List<AddReferenceImageJob> { library.ScheduleAddImageJob(Chosen, "chosen", MarkerWidth) };
        var styles = new[] { BatikStyle.Kawung, BatikStyle.Parang, BatikStyle.Ceplok };
        // Style cycles with i while the seed rises: i = 0 gives Kawung with seed 100, and i = 98
        // gives Ceplok with seed 198, named "cloth-98".
        for (int i = 0; i < 99; i++)
            jobs.Add(library.ScheduleAddImageJob(BatikPictureGenerator.Motif(styles[i % 3], 100 + i, 384), $"cloth-{i:00}", MarkerWidth));
        // Waiting starts only after the last job is scheduled, so jobs are free to overlap. The 60
        // s limit applies to each wait, not to the whole batch.
        foreach (var job in jobs)
        {
            if (!job.Completion.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("add image job");
            if (job.State != AddReferenceImageJobState.Success) throw new InvalidOperationException($"{job.Name}: {job.State} {job.Error}");
        }
        return library;
    });

    /// <summary>A new library holding one picture, the job awaited.</summary>
    public static ReferenceImageLibrary LibraryWith(Picture picture, string name = "chosen")
    {
        var library = ImageTracker.CreateRuntimeLibrary();
        var job = library.ScheduleAddImageJob(picture, name, MarkerWidth);
        if (!job.Completion.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("add image job");
        // A finished job may still have been refused, so its state is checked separately from its
        // completion.
        if (job.State != AddReferenceImageJobState.Success) throw new InvalidOperationException($"{name}: {job.State} {job.Error}");
        return library;
    }
}
