/*
 * Runs the imaging services against a test data folder and checks what happens to a selection once
 * it is saved as a design. A test gets a player ticket, makes a selection through Selected, saves
 * it, and then looks at the listing, the picture address or the database. Several tests stop the
 * services and start them again on the same data, which replaces the fixture in _f. The clock
 * belongs to the fixture, so expiry is tested without waiting.
 */
using System.Net;
using Batik.Services.Hosting;
using Batik.Testing;
using OpenCvSharp;

namespace Batik.Services.Extraction.Tests;

/// <summary>Saving selections as designs, listing and deleting them, and their signed picture addresses.</summary>
public sealed class DesignTests : IAsyncLifetime
{
    /// <summary>
    /// Not constant during a test: the restart tests dispose this fixture and put a new one here,
    /// and DisposeAsync cleans up whichever is current.
    /// </summary>
    private ImagingFixture _f = null!;
    private MotifPhoto _photo = null!;

    public async Task InitializeAsync()
    {
        // Addresses live 600 seconds, which the expiry test relies on. Keeping the data folder
        // lets a test dispose the fixture and start another on it, so removal is left to
        // DisposeAsync.
        _f = await ImagingFixture.StartAsync(new Dictionary<string, string?> { ["ImageBackend:Extraction:ResultUrlLifetimeSeconds"] = "600" }, keepDataDir: true);
        _photo = MotifPhoto.Fixtures(320, 240).First();
    }

    public async Task DisposeAsync()
    {
        _photo.Dispose();
        // The services stop before the database and object store they use are disposed, and the
        // folder goes last.
        await _f.DisposeAsync();
        _f.Database.Dispose();
        _f.Objects.Dispose();
        try { Directory.Delete(_f.DataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Uploads the photo as a new session and taps its first motif, which leaves a selection ready
    /// to save. The status is checked here so that a failed tap is not mistaken for a failed save
    /// later.
    /// </summary>
    private async Task<(string Session, ImagingFixture.Reply Tap)> Selected()
    {
        string session = await _f.NewSession(_photo.Png());
        var tap = await _f.Tap(session, "opencv", _photo.Motifs[0].Tap.X, _photo.Motifs[0].Tap.Y);
        Assert.Equal(HttpStatusCode.OK, tap.Status);
        return (session, tap);
    }

    [Fact]
    public async Task ASavedSelectionIsListedWithAPreviewThatNeedsNoHeaders()
    {
        string ticket = await _f.Player("sari@example.id");
        var (session, tap) = await Selected();
        var saved = await _f.Save(session, ticket, "  Kawung merah  ");
        Assert.True(saved.Status == HttpStatusCode.OK, saved.Text);
        string id = saved.Json.GetProperty("id").GetString()!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The spaces around the submitted name are gone.
        Assert.Equal("Kawung merah", saved.Json.GetProperty("name").GetString());
        Assert.Equal("designs/" + id + ".png", saved.Json.GetProperty("result_path").GetString());

        var list = await _f.List(ticket);
        Assert.Equal(HttpStatusCode.OK, list.Status);
        // A listing without a query uses a limit of 30 and an offset of 0.
        Assert.Equal((1, 30, 0), (list.Json.GetProperty("total").GetInt32(), list.Json.GetProperty("limit").GetInt32(), list.Json.GetProperty("offset").GetInt32()));
        var item = list.Json.GetProperty("items")[0];
        Assert.Equal(id, item.GetProperty("id").GetString());
        Assert.True(DateTimeOffset.TryParse(item.GetProperty("created_at").GetString(), out _));
        string url = item.GetProperty("result_url").GetString()!;
        Assert.StartsWith("http://127.0.0.1:", url);

        // The address alone is passed, with no ticket, so what it carries must be enough to fetch
        // the picture.
        var (status, png) = await _f.Preview(url);
        Assert.Equal(HttpStatusCode.OK, status);
        using var stored = Cv2.ImDecode(png, ImreadModes.Unchanged);
        using var expected = tap.Decode("cutout_png_base64");
        // Absdiff needs pictures of equal size, so the sizes are compared first.
        Assert.Equal(expected.Size(), stored.Size());
        using var difference = new Mat();
        Cv2.Absdiff(stored, expected, difference);
        // CountNonZero takes a single channel, so Reshape(1) lays the colour and alpha channels
        // side by side; zero means the stored picture equals the cutout pixel for pixel.
        Assert.Equal(0, Cv2.CountNonZero(difference.Reshape(1)));
    }

    [Fact]
    public async Task SavingNeedsAValidTicketAndASelection()
    {
        string ticket = await _f.Player("budi@example.id");
        var (session, _) = await Selected();
        Assert.Equal(HttpStatusCode.Unauthorized, (await _f.Save(session, null)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _f.Save(session, "forged-ticket")).Status);
        // A session id that was never issued gives 404, even with a valid ticket.
        Assert.Equal(HttpStatusCode.NotFound, (await _f.Save(new string('a', 32), ticket)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await _f.Save(session, ticket, new string('x', 500))).Status);
        Assert.Equal(HttpStatusCode.OK, (await _f.Reset(session)).Status);
        // The session still exists after the reset but has no selection, hence 409 and not 404.
        Assert.Equal(HttpStatusCode.Conflict, (await _f.Save(session, ticket)).Status);
        // None of the refused saves above may have left a record.
        Assert.Equal(0, (await _f.List(ticket)).Json.GetProperty("total").GetInt32());
        Assert.Equal(HttpStatusCode.Unauthorized, (await _f.List(null)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _f.List("forged-ticket")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await _f.List(ticket, "?limit=0")).Status);
        // 0 and 101 are both refused as limits, and so is a negative offset; they are not silently
        // clamped.
        Assert.Equal(HttpStatusCode.BadRequest, (await _f.List(ticket, "?limit=101")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await _f.List(ticket, "?offset=-1")).Status);
    }

    [Fact]
    public async Task AnotherPlayersDesignsAreNeitherListedNorDeletable()
    {
        string owner = await _f.Player("ayu@example.id"), other = await _f.Player("dewi@example.id");
        var (session, _) = await Selected();
        string id = (await _f.Save(session, owner)).Json.GetProperty("id").GetString()!;

        Assert.Equal(0, (await _f.List(other)).Json.GetProperty("items").GetArrayLength());
        // A design of another player gets the same 404 as one that does not exist, and the owner's
        // count shows it was not removed.
        Assert.Equal(HttpStatusCode.NotFound, (await _f.Delete(other, id)).Status);
        Assert.Equal(1, (await _f.List(owner)).Json.GetProperty("total").GetInt32());

        // Taken before the delete, since the listing no longer gives the address afterwards.
        string url = (await _f.List(owner)).Json.GetProperty("items")[0].GetProperty("result_url").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await _f.Delete(owner, id)).Status);
        Assert.Equal(0, (await _f.List(owner)).Json.GetProperty("total").GetInt32());
        // The address has not expired, yet it gives 404 because the picture is gone.
        Assert.Equal(HttpStatusCode.NotFound, (await _f.Preview(url)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await _f.Delete(owner, id)).Status);
    }

    [Fact]
    public async Task ForgedAndExpiredPreviewAddressesAreRefused()
    {
        string ticket = await _f.Player("rina@example.id");
        var (session, _) = await Selected();
        await _f.Save(session, ticket);
        string url = (await _f.List(ticket)).Json.GetProperty("items")[0].GetProperty("result_url").GetString()!;

        string otherPlayer = System.Text.RegularExpressions.Regex.Replace(url, "player=[^&]+", "player=someone-else");
        // Adds a day to the expiry but keeps the old token, which was made for the earlier time.
        string longer = System.Text.RegularExpressions.Regex.Replace(url, "expires=(\\d+)", m => "expires=" + (long.Parse(m.Groups[1].Value) + 86400));
        string noToken = System.Text.RegularExpressions.Regex.Replace(url, "&token=[^&]+", "");
        foreach (var forged in new[] { otherPlayer, longer, noToken })
            Assert.Equal(HttpStatusCode.Forbidden, (await _f.Preview(forged)).Status);

        // The unchanged address still works, so the refusals above come from the edits.
        Assert.Equal(HttpStatusCode.OK, (await _f.Preview(url)).Status);
        // One second past the 600 second lifetime.
        _f.Time.Advance(TimeSpan.FromSeconds(601));
        Assert.Equal(HttpStatusCode.Forbidden, (await _f.Preview(url)).Status);
        // Listing again signs a new address with a later expiry; the design itself has not
        // expired.
        string fresh = (await _f.List(ticket)).Json.GetProperty("items")[0].GetProperty("result_url").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await _f.Preview(fresh)).Status);
    }

    [Fact]
    public async Task ADesignStoreThatCannotWriteAnswers503AndKeepsNothing()
    {
        string ticket = await _f.Player("gita@example.id");
        var (session, _) = await Selected();
        // The store's folder for pictures on their way in becomes a plain file: every write of a picture fails.
        string incoming = Path.Combine(_f.DataDir, "storage", ".incoming");
        Directory.Delete(incoming, recursive: true);
        await File.WriteAllTextAsync(incoming, "not a folder");

        var saved = await _f.Save(session, ticket);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, saved.Status);
        Assert.Equal("the design store is not ready", saved.Json.GetProperty("error").GetString());
        // The failed save must not leave a record that names a picture which was never stored.
        Assert.Equal(0, (await _f.List(ticket)).Json.GetProperty("total").GetInt32());

        File.Delete(incoming);
        Directory.CreateDirectory(incoming);
        // With the folder back, the same session saves without a new tap, so the failure did not
        // use up the selection.
        Assert.Equal(HttpStatusCode.OK, (await _f.Save(session, ticket)).Status);
    }

    [Fact]
    public async Task DesignsSurviveARestartOfTheServices()
    {
        string ticket = await _f.Player("tono@example.id");
        var (session, _) = await Selected();
        string id = (await _f.Save(session, ticket)).Json.GetProperty("id").GetString()!;
        await _f.DisposeAsync();

        // The database and object store are handed over from the stopped fixture, and the old
        // ticket must still be accepted.
        _f = await ImagingFixture.StartAsync(dataDir: _f.DataDir, keepDataDir: true, database: _f.Database, objects: _f.Objects);
        var list = await _f.List(ticket);
        Assert.Equal(id, list.Json.GetProperty("items")[0].GetProperty("id").GetString());
        var (status, png) = await _f.Preview(list.Json.GetProperty("items")[0].GetProperty("result_url").GetString()!);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotEmpty(png);
    }

    [Fact]
    public async Task APictureWhoseSaveWasCutOffBeforeItsRecordIsRemovedAtTheNextStart()
    {
        string ticket = await _f.Player("wati@example.id");
        var (session, _) = await Selected();
        var kept = (await _f.Save(session, ticket, "Kept")).Json;
        // One selection can be saved more than once, each time as a design with its own id and
        // picture.
        var cut = (await _f.Save(session, ticket, "Cut off")).Json;
        // The services are stopped before the record is deleted, so the cleanup can only come from
        // the next start.
        await _f.DisposeAsync();
        // The state a kill between the picture and the record leaves: the picture stored, no record naming it.
        using (var db = new ServicesDatabase(_f.DataDir, _f.Database.ConnectionString))
            db.Write((c, tx) => Execute(c, tx, "DELETE FROM image_designs WHERE id = @id", cut.GetProperty("id").GetString()!));

        _f = await ImagingFixture.StartAsync(dataDir: _f.DataDir, keepDataDir: true, database: _f.Database);
        // The flag serves as the expected value: on Postgres the orphaned picture is still stored
        // after the start, otherwise it is already removed. The picture with a record stays in
        // both cases.
        using (var db = new ServicesDatabase(_f.DataDir, _f.Database.ConnectionString))
        {
            // Instances sharing a database may be between the two steps of a save right now: there a day must pass first.
            Assert.Equal(TestDatabase.OnPostgres, Stored(db, cut.GetProperty("result_path").GetString()!));
            Assert.True(Stored(db, kept.GetProperty("result_path").GetString()!));
        }
        Assert.Equal(["Kept"], (await _f.List(ticket)).Json.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("name").GetString()));
    }

    /// <summary>
    /// ExecuteScalar returns null when no row matches, so this tells whether the store has a record
    /// for the path.
    /// </summary>
    private static bool Stored(ServicesDatabase db, string path) => db.Read(c =>
    {
        using var query = c.CreateCommand();
        query.CommandText = "SELECT 1 FROM storage_objects WHERE path = @path";
        query.Parameters.AddWithValue("@path", path);
        return query.ExecuteScalar() is not null;
    });

    private static int Execute(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string sql, string id)
    {
        using var command = c.CreateCommand();
        // The command has to join the transaction that Write opened on this connection.
        command.Transaction = tx;
        command.CommandText = sql;
        command.Parameters.AddWithValue("@id", id);
        return command.ExecuteNonQuery();
    }

    [Fact]
    public async Task ClientsCannotReachDesignPicturesThroughTheStorageFunctions()
    {
        string ticket = await _f.Player("eko@example.id");
        var (session, _) = await Selected();
        string path = (await _f.Save(session, ticket)).Json.GetProperty("result_path").GetString()!;
        // The storage functions share the host of the imaging address and differ in the path.
        var storage = _f.ImageBackend.Replace("/imaging", "/storage");
        string key = await File.ReadAllTextAsync(Path.Combine(_f.DataDir, "services.json"));
        // The request carries the real client key and a valid ticket, so the 400 is not down to
        // missing credentials; the design path is what must be turned down, for download and
        // upload alike.
        string clientKey = System.Text.Json.JsonDocument.Parse(key).RootElement.GetProperty("storageKey").GetString()!;
        foreach (var function in new[] { "get-download-url", "get-upload-url" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, storage + "/functions/v1/" + function)
            {
                Content = System.Net.Http.Json.JsonContent.Create(new { playFabSessionTicket = ticket, path }),
            };
            request.Headers.TryAddWithoutValidation("apikey", clientKey);
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + clientKey);
            using var response = await _f.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        }
    }
}
