/*
 * Checks the path from catalogue text to stored motifs, artist overrides and progress records.
 * Text is parsed by one of several readers, which differ in whether they accept a bare array next
 * to the object form with an items list; the AR loader then hands its result to the MotifDatabase
 * component. The override and score tests call plain objects and static methods without creating a
 * scene object. Database tests run inside an engine host that must be stepped for components to
 * act.
 */
using Batik.App.Catalogue;
using Batik.Engine.Core;

namespace Batik.App.Tests.Catalogue;

public class CatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test case, so each case gets its own
    /// host, and Dispose ends it before the next case starts with another.
    /// </summary>
    private readonly AppTestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// An omitted marker becomes an empty string, and the database then files the motif under its
    /// nama instead.
    /// </summary>
    private static MotifItem M(string id, string nama, string marker = "") => new() { batikId = id, nama = nama, arImageName = marker };

    private MotifDatabase NewDatabase()
    {
        // Adding the component and stepping the host once come before any use, so a test receives
        // a database that has already lived through a frame.
        var db = new GameObject("MotifDatabase").AddComponent<MotifDatabase>();
        _t.Host.Step();
        return db;
    }

    [Fact]
    public void DatabaseIndexesByIdAndMarkerWithTheLaterDuplicateWinning()
    {
        var db = NewDatabase();
        var first = M("a", "Kawung");
        var dup = M("a", "Kawung Picis");
        // Four items go in. The one with an empty nama is dropped although it has an id and a
        // marker. The two items with id "a" collide only in the id map, because their names
        // differ.
        db.SetMotifData(new List<MotifItem> { first, M("b", "", "nameless"), M("c", "Parang", "parang_rusak"), dup });

        Assert.Same(dup, db.GetByBatikId("a"));
        Assert.Null(db.GetByBatikId("b"));                 // empty nama: in neither map
        Assert.Null(db.GetByMarkerName("nameless"));
        Assert.NotNull(db.GetByMarkerName("parang_rusak"));
        Assert.Null(db.GetByMarkerName("Parang"));        // a marker name hides the nama
        // The later duplicate took over id "a", yet the earlier item is still reachable by its own
        // name, since "Kawung" and "Kawung Picis" are separate keys.
        Assert.Same(first, db.GetByMarkerName("Kawung"));
        Assert.Null(db.GetByMarkerName("kawung"));        // case-sensitive
        Assert.Null(db.GetByBatikId(""));
        // The name map holds Kawung, parang_rusak and Kawung Picis, which makes 3; the id map
        // holds a and c, which makes 2.
        Assert.True(_t.Host.LogContains("[MotifDatabase] Total motif di map: 3 | batikId entries: 2"));
    }

    [Fact]
    public void SetMotifDataWithoutAListLeavesALoadedEmptyDatabaseAndASecondDatabaseRemovesItself()
    {
        var db = NewDatabase();
        // A null list counts as a finished load with no motifs, so code waiting on IsDataLoaded is
        // released.
        db.SetMotifData(null);
        Assert.True(db.IsDataLoaded);
        Assert.Empty(db.GetAllMotifs());

        var second = new GameObject("Second").AddComponent<MotifDatabase>();
        _t.Host.Step(2);
        Assert.False(second.IsAlive);
        Assert.Same(db, MotifDatabase.Instance);
    }

    /// <summary>
    /// Expected names for each text, where null means the parser returns no wrapper at all, as
    /// opposed to an empty list. Leading spaces, unknown fields and a missing batikId are accepted;
    /// a bare array, cut-off JSON, empty text and a plain word are not.
    /// </summary>
    public static TheoryData<string, string[]?> CatalogueTexts => new()
    {
        { "{\"items\":[{\"batikId\":\"1\",\"nama\":\"Kawung\",\"extra\":5},{\"nama\":\"Truntum\"}]}", new[] { "Kawung", "Truntum" } },
        { "  {\"items\":[]}", Array.Empty<string>() },
        { "[{\"batikId\":\"1\",\"nama\":\"Kawung\"}]", null },
        { "{\"items\":[{\"nama\":", null },
        { "", null },
        { "MOTIF", null },
    };

    [Theory]
    [MemberData(nameof(CatalogueTexts))]
    public void OnlyTheObjectFormIsReadByTheArReaders(string text, string[]? names)
    {
        var wrapper = CatalogueJson.ParseObjectForm(text);
        // A null wrapper makes the whole right side null, so refusal and an empty list stay
        // distinguishable.
        Assert.Equal(names, wrapper?.items.Select(i => i.nama).ToArray());
        // None of the texts supplies deskripsi, so this holds only if an omitted field keeps a
        // non-null value.
        if (wrapper != null) Assert.All(wrapper.items, i => Assert.NotNull(i.deskripsi));
    }

    [Theory]
    [InlineData("{\"items\":[{\"batikId\":\"1\",\"nama\":\"Kawung\"}]}", true, true, "[ARMotifPlayFabLoader] Data motif AR loaded: 1")]
    [InlineData("[{\"batikId\":\"1\",\"nama\":\"Kawung\"}]", true, false, "[ARMotifPlayFabLoader] Gagal parse JSON")]
    [InlineData("", true, false, "[ARMotifPlayFabLoader] TitleData kosong: MOTIF_LIST")]
    [InlineData(null, true, false, "[ARMotifPlayFabLoader] TitleData kosong: MOTIF_LIST")]
    [InlineData("{\"items\":[]}", false, false, "[ARMotifPlayFabLoader] MotifDatabase.Instance null")]
    public void TheArLoaderFillsTheDatabaseFromTheObjectFormOnly(string? text, bool withDatabase, bool loaded, string log)
    {
        // Without a database the Instance lookup finds nothing, and the loader must log that
        // rather than throw.
        var db = withDatabase ? NewDatabase() : null;
        // Kept inactive so it does not ask the backend itself; the answer is handed in below.
        var go = new GameObject("ARMotifPlayFabLoader");
        go.SetActive(false);
        var loader = go.AddComponent<ARMotifPlayFabLoader>();
        var data = new Dictionary<string, string>();
        // Null text leaves the key out of the answer, while empty text stores the key with an
        // empty value; both must end in the same log line.
        if (text != null) data[CatalogueJson.TitleDataKey] = text;

        loader.OnTitleDataSuccess(data);

        Assert.True(_t.Host.LogContains(log));
        // A failed parse must leave IsDataLoaded false, unlike handing the database a null list,
        // which sets it.
        Assert.Equal(loaded, db?.IsDataLoaded ?? false);
        if (loaded) Assert.Equal("Kawung", db!.GetByBatikId("1")!.nama);
    }

    /// <summary>
    /// Text that is neither an object nor an array gives an empty list here, so callers can count
    /// without a null check.
    /// </summary>
    [Theory]
    [InlineData("[{\"batikId\":\"1\",\"nama\":\"Kawung\"}]", 1)]
    [InlineData("\n {\"items\":[{\"nama\":\"Parang\"},{\"nama\":\"Sido\"}]}", 2)]
    [InlineData("\"items\"", 0)]
    [InlineData("", 0)]
    public void TheAchievementsBoardAlsoReadsABareArray(string text, int count)
        => Assert.Equal(count, ProfileAchievementGenerator.ParseMotifList(text).Count);

    /// <summary>
    /// The -1 stands for a null result, which keeps unreadable text apart from a readable catalogue
    /// with no items.
    /// </summary>
    [Theory]
    [InlineData("[{\"batikId\":\"1\",\"nama\":\"Kawung\"}]", 1)]
    [InlineData("\n {\"items\":[{\"nama\":\"Parang\"},{\"nama\":\"Sido\"}]}", 2)]
    [InlineData("\"items\"", -1)]
    public void TheArtistCollectionReadsTheObjectFormOrABareArray(string text, int count)
        => Assert.Equal(count, CatalogueJson.ParseObjectOrBareArray(text)?.items.Count ?? -1);

    [Fact]
    public void OverridesApplyWithTheDeletedFlagWinning()
    {
        // Motif "b" has both a replacement image and a deletion mark, so it shows which of the two
        // decides.
        var o = ArtistOverrides.FromUserDataValue(
            "{\"desc\":[{\"batikId\":\"a\",\"value\":\"Deskripsi baru\"}],\"image\":[{\"batikId\":\"a\",\"value\":\"motifs/a2.png\"},{\"batikId\":\"b\",\"value\":\"motifs/b2.png\"}],\"deleted\":[\"b\"]}");
        var a = o.Apply(M("a", "Kawung"))!;
        Assert.Equal("Deskripsi baru", a.deskripsi);
        Assert.Equal("motifs/a2.png", a.imageUrl);
        // Apply returns null for a deleted motif, so callers have to handle null before using the
        // result.
        Assert.Null(o.Apply(M("b", "Parang")));

        // Setting an image also lifts the deletion: the same motif that gave null above now comes
        // back with the new picture.
        o.UpsertImage("b", "motifs/b3.png");
        Assert.Equal("motifs/b3.png", o.Apply(M("b", "Parang"))!.imageUrl);
        Assert.StartsWith("{\"desc\":[", o.ToJson());
        Assert.Contains("\"image\":[", o.ToJson());
    }

    /// <summary>
    /// "[1,2]" is valid JSON of the wrong shape and must be treated like text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void UnreadableOverridesGiveAnEmptyRecord(string text)
    {
        var o = ArtistOverrides.FromUserDataValue(text);
        Assert.Empty(o.desc);
        Assert.Empty(o.image);
        Assert.Empty(o.deleted);
    }

    /// <summary>
    /// Bands are 0.2 wide and closed at the lower end: 0.39999 still gives 2 stars while 0.4 gives
    /// 3. The top band runs from 0.8 up to and including 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.19999f, 1)]
    [InlineData(0.2f, 2)]
    [InlineData(0.39999f, 2)]
    [InlineData(0.4f, 3)]
    [InlineData(0.6f, 4)]
    [InlineData(0.79999f, 4)]
    [InlineData(0.8f, 5)]
    [InlineData(1f, 5)]
    public void ScoresBecomeStarsWithEachBoundInTheHigherBand(float score, int stars)
        => Assert.Equal(stars, MotifProgress.ConvertScoreToStars(score));

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANonFiniteScoreIsAnErrorAndNeverStars(float score)
    {
        // NaN compares false with every bound, so band comparisons alone would let it fall through
        // to some star count; it has to be refused explicitly.
        Assert.Throws<ArgumentOutOfRangeException>(() => MotifProgress.ConvertScoreToStars(score));
        Assert.Throws<ArgumentOutOfRangeException>(() => MotifProgress.ProgressRecord("k1", score));
    }

    [Fact]
    public void TheProgressRecordUsesTheInvariantCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // Indonesian formatting writes a decimal comma, so a culture-dependent conversion would
        // give "73,25" and fail below. The previous culture is restored in the finally block so
        // that later code is unaffected.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("id-ID");
        try
        {
            var record = MotifProgress.ProgressRecord("k1", 0.7325f);
            // The score is stored as a percentage, 0.7325 becoming 73.25, while the stars come
            // from the raw score, which lies between 0.6 and 0.8 and so gives 4.
            Assert.Equal("73.25", record["score_k1"]);
            Assert.Equal("4", record["star_k1"]);
            Assert.Equal("true", record["played_k1"]);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
