/*
 * Checks the sheet's web address, which takes form posts with an action field, and the listings
 * that only administrators may read. Each test works on its own SheetServices, posts through it
 * and then compares the stored rows, because the answer alone does not prove what was changed. A
 * refused action still answers 200 with an error status in the body, whereas a wrong address gives
 * 404 and a body that is no form gives 400.
 */
using Batik.Services.GameBackend.Accounts;

namespace Batik.Services.Sheet.Tests;

public sealed class SheetWebAppTests : IAsyncLifetime
{
    /// <summary>
    /// Matched as plain text, so the answer has to be JSON without spaces around the colon.
    /// </summary>
    private const string Success = "\"status\":\"success\"";
    private const string Id = "0b8f4c1e-3a2d-4e5f-9a7b-1c2d3e4f5a6b";
    private readonly SheetServices _s = new();

    public Task InitializeAsync() => _s.InitializeAsync();
    public Task DisposeAsync() => _s.DisposeAsync();

    /// <summary>
    /// Sends neither artistId nor createdAt, so the service has to fill them in. The answer goes
    /// back unchecked; a test that needs the add to succeed must assert it.
    /// </summary>
    private Task<(int Status, string Body)> Add(string id = Id) => _s.PostForm(_s.SheetUrl,
        ("action", "add"), ("batikId", id), ("nama", "Kawung"), ("deskripsi", "Empat bulatan"), ("imageUrl", "motifs/" + id + ".jpg"));

    [Fact]
    public async Task AddEditPictureEditAndDeleteChangeTheRowAndSaySuccess()
    {
        var added = await Add();
        Assert.Equal(200, added.Status);
        Assert.Contains(Success, added.Body);
        var row = Assert.Single(_s.Rows());
        // An artist that was not sent is stored as an empty string, not null.
        Assert.Equal(("Kawung", "Empat bulatan", "motifs/" + Id + ".jpg", ""), (row.Nama, row.Deskripsi, row.ImageUrl, row.ArtistId));
        // The service's own creation time is in UTC, marked by the trailing Z.
        Assert.EndsWith("Z", row.CreatedAt);

        // Multipart as well as urlencoded; a full edit with an empty picture keeps the row's picture.
        Assert.Contains(Success, (await _s.PostMultipart(_s.SheetUrl,
            ("action", "edit"), ("batikId", Id), ("nama", "Kawung Picis"), ("deskripsi", "Baris\nkedua"), ("imageUrl", ""))).Body);
        row = Assert.Single(_s.Rows());
        Assert.Equal(("Kawung Picis", "Baris\nkedua", "motifs/" + Id + ".jpg"), (row.Nama, row.Deskripsi, row.ImageUrl));

        // Without "nama" an edit is the picture step: title and description stay.
        Assert.Contains(Success, (await _s.PostForm(_s.SheetUrl, ("action", "edit"), ("batikId", Id), ("imageUrl", "motifs/new.png"))).Body);
        row = Assert.Single(_s.Rows());
        Assert.Equal(("Kawung Picis", "Baris\nkedua", "motifs/new.png"), (row.Nama, row.Deskripsi, row.ImageUrl));

        Assert.Contains(Success, (await _s.PostForm(_s.SheetUrl, ("action", "delete"), ("batikId", Id))).Body);
        Assert.Empty(_s.Rows());
    }

    [Fact]
    public async Task TheAdministratorsAddKeepsTheSentArtistAndTime()
    {
        // Unlike Add, this sends the artist and the time, and both must come back character for
        // character.
        Assert.Contains(Success, (await _s.PostForm(_s.SheetUrl, ("action", "add"), ("batikId", Id), ("nama", "Parang"), ("deskripsi", ""),
            ("imageUrl", "motifs/p.jpg"), ("artistId", "A1B2C3D4E5F60718"), ("createdAt", "2026-12-24T08:00:00.0000000Z"))).Body);
        var row = Assert.Single(_s.Rows());
        Assert.Equal(("A1B2C3D4E5F60718", "2026-12-24T08:00:00.0000000Z"), (row.ArtistId, row.CreatedAt));
    }

    /// <summary>
    /// Each entry is a label, used only in the failure message, and the fields to post. They are
    /// written for a sheet that already holds the row Id: "add of an existing id" collides with it,
    /// while "missing" matches nothing.
    /// </summary>
    public static TheoryData<string, (string, string)[]> Refused => new()
    {
        { "edit of a missing row", [("action", "edit"), ("batikId", "missing"), ("nama", "X"), ("deskripsi", "Y"), ("imageUrl", "motifs/x.png")] },
        { "picture edit of a missing row", [("action", "edit"), ("batikId", "missing"), ("imageUrl", "motifs/x.png")] },
        { "delete of a missing row", [("action", "delete"), ("batikId", "missing")] },
        { "add of an existing id", [("action", "add"), ("batikId", Id), ("nama", "Lain"), ("deskripsi", ""), ("imageUrl", "")] },
        { "unknown action", [("action", "update"), ("batikId", Id)] },
        { "no action", [("batikId", Id)] },
        { "no id", [("action", "delete")] },
        { "blank title", [("action", "edit"), ("batikId", Id), ("nama", "  "), ("deskripsi", ""), ("imageUrl", "")] },
        { "picture edit without picture", [("action", "edit"), ("batikId", Id)] },
        { "control character", [("action", "edit"), ("batikId", Id), ("nama", "a\u0007b"), ("deskripsi", ""), ("imageUrl", "")] },
        { "field sent twice", [("action", "delete"), ("batikId", Id), ("batikId", "other")] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ARequestThatChangesNothingAnswersAnErrorStatus(string why, (string, string)[] fields)
    {
        // Puts the row in place first; on an empty sheet the edits and deletes would have nothing
        // to damage and the comparison at the end would prove little.
        await Add();
        var before = _s.Rows();
        var (status, body) = await _s.PostForm(_s.SheetUrl, fields);
        // The HTTP status is 200 even for a refusal, so a caller has to read the status in the
        // body to learn the outcome.
        Assert.True(status == 200, why + ": " + status + " " + body);
        Assert.DoesNotContain(Success, body);
        Assert.Contains("\"status\":\"error\"", body);
        Assert.Equal(before, _s.Rows());
    }

    [Fact]
    public async Task TheAddressCarriesAnUnguessableTokenAndRequestsWithoutItAreRefused()
    {
        string url = _s.SheetUrl;
        Assert.StartsWith(_s.BaseAddress + "/sheet/macros/s/", url);
        // The address ends in "/s/", the token and "/exec", so the token is the second piece from
        // the end.
        string token = url.Split('/')[^2];
        Assert.True(token.Length >= 40, token);
        // The address itself may appear in services.json; once it is taken out, the token must not
        // be left anywhere else in the file.
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(_s.DataDir, "services.json")).Replace(url, ""));

        // The first wrong address differs from the right one only in the token's last character, A
        // becoming B and anything else becoming A, so length and form still fit. The others have
        // an empty token or none.
        foreach (string wrong in new[] { url.Replace(token, token[..^1] + (token[^1] == 'A' ? 'B' : 'A')), _s.BaseAddress + "/sheet/macros/s//exec",
                     _s.BaseAddress + "/sheet/exec", _s.BaseAddress + "/sheet/macros/s/exec" })
        {
            var (status, body) = await _s.PostForm(wrong, ("action", "add"), ("batikId", Id), ("nama", "X"));
            Assert.Equal(404, status);
            Assert.DoesNotContain(Success, body);
        }
        Assert.Empty(_s.Rows());

        // A new deployment of the same data keeps its address, so the app's copy stays valid.
        await _s.Running.DisposeAsync();
        await using var again = await _s.Start();
        // Only the token is compared, since the base address may differ between runs.
        Assert.Equal(token, again.Manifest["sheet"].Split('/')[^2]);
    }

    [Fact]
    public async Task ABodyThatIsNotAFormIsRefused()
    {
        // The body names a valid action, but as JSON, so it must be turned away before the action
        // is considered.
        using var json = new StringContent("{\"action\":\"delete\"}", System.Text.Encoding.UTF8, "application/json");
        using var response = await _s.Http.PostAsync(_s.SheetUrl, json);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.DoesNotContain(Success, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task OnlyAnAdministratorReadsTheListingAndTheCsvHasNoFormulas()
    {
        // The title starts like a spreadsheet formula, and the description holds a comma, quotes
        // and a line break, so one row exercises both the formula guard and the CSV quoting.
        await _s.PostForm(_s.SheetUrl, ("action", "add"), ("batikId", Id), ("nama", "=HYPERLINK(\"x\")"), ("deskripsi", "satu, \"dua\"\ntiga"), ("imageUrl", "motifs/a.jpg"));
        var (_, user) = await _s.Account("user@example.id");
        var (_, artist) = await _s.Account("artist@example.id", Roles.BatikArtist);
        var (_, admin) = await _s.Account("admin@example.id", Roles.Administrator);
        string csvUrl = _s.BaseAddress + "/sheet/rows.csv";

        // 401 means no known account, whether the ticket is absent or unknown; 403 means a known
        // account without the Administrator role, and a Batik Artist gets it too.
        Assert.Equal(401, (await _s.Get(csvUrl)).Status);
        Assert.Equal(401, (await _s.Get(csvUrl, "not-a-ticket")).Status);
        Assert.Equal(403, (await _s.Get(csvUrl, user)).Status);
        Assert.Equal(403, (await _s.Get(_s.BaseAddress + "/sheet/rows", artist)).Status);

        var (status, csv) = await _s.Get(csvUrl, admin);
        Assert.Equal(200, status);
        // Records end in CRLF while the description holds a bare line feed, so splitting on CRLF
        // keeps the whole row in lines[1].
        string[] lines = csv.Split("\r\n");
        Assert.Equal("batikId,nama,deskripsi,imageUrl,artistId,createdAt,updatedAt", lines[0]);
        // The title gains a leading apostrophe so that a spreadsheet reads it as text, its inner
        // quotes are doubled and the field is quoted. The two commas after the picture path
        // enclose the empty artistId; the times that follow vary, so only the start is compared.
        Assert.StartsWith(Id + ",\"'=HYPERLINK(\"\"x\"\")\",\"satu, \"\"dua\"\"\ntiga\",motifs/a.jpg,,", lines[1]);
        var listing = await _s.Get(_s.BaseAddress + "/sheet/rows", admin);
        Assert.Contains("\"batikId\":\"" + Id + "\"", listing.Body);
    }
}
