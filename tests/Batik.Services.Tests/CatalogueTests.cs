/*
 * Tests the motif catalogue, which is changed through ExecuteCloudScript functions and read back
 * as title data. Artist registers an account and grants it a role with the operator command,
 * NewMotif builds valid arguments, and B.Script runs the function. A refused function still
 * answers with HTTP success, so tests check ScriptError and then read the catalogue to see what
 * was really stored.
 */
namespace Batik.Services.Tests;

public sealed class CatalogueTests : BackendTest
{
    /// <summary>
    /// The defaults form a motif that is accepted, so a test overrides only the value it is about.
    /// </summary>
    private static object NewMotif(string? id = null, string nama = "Parang", string imageUrl = "motifs/x.jpg") => new
    {
        batikId = id ?? Guid.NewGuid().ToString(),
        nama,
        deskripsi = "Motif lereng",
        imageUrl,
    };

    /// <summary>
    /// The ticket is issued before the role is granted and still works as an artist's afterwards,
    /// so a role takes effect without signing in again.
    /// </summary>
    private async Task<string> Artist(string email, string role = "Batik Artist")
    {
        var (_, ticket) = await B.Register(email);
        Assert.Equal(0, await B.Operator("grant-role", email, role));
        return ticket;
    }

    [Fact]
    public async Task AnArtistAddsMotifsOwnedByTheTicketNotTheArguments()
    {
        var (playerId, ticket) = await B.Register("artist@example.com");
        Assert.Equal(0, await B.Operator("grant-role", "artist@example.com", "Batik Artist"));
        string id = Guid.NewGuid().ToString();
        // The artistId sent here names somebody else; the stored motif must carry the id of the
        // player who holds the ticket.
        var reply = (await B.Script(ticket, "AddMotifToTitleData",
            new { batikId = id, nama = "Parang", deskripsi = "Motif lereng", imageUrl = $"motifs/{id}.jpg", artistId = "SOMEONEELSE" })).EnsureOk();
        Assert.Null(reply.ScriptError);

        var motif = Assert.Single((await B.Catalogue(ticket)).EnumerateArray());
        Assert.Equal(id, motif.GetProperty("batikId").GetString());
        Assert.Equal("Parang", motif.GetProperty("nama").GetString());
        Assert.Equal($"motifs/{id}.jpg", motif.GetProperty("imageUrl").GetString());
        Assert.Equal(playerId, motif.GetProperty("artistId").GetString());
        Assert.True(DateTimeOffset.TryParse(motif.GetProperty("createdAt").GetString(), out _));
    }

    [Fact]
    public async Task AccountsWithoutAGrantedRoleCannotChangeTheCatalogueEvenClaimingOne()
    {
        var (_, ticket) = await B.Register("sari@example.com");
        // EnsureOk passes because the call itself succeeded; the function's refusal shows only in
        // ScriptError.
        var reply = (await B.Script(ticket, "AddMotifToTitleData", NewMotif())).EnsureOk();
        Assert.Equal("CloudScriptAPIRequestError", reply.ScriptError);
        Assert.Empty((await B.Catalogue(ticket)).EnumerateArray());
    }

    /// <summary>
    /// Each row gives the function, the argument it takes, the value to send and the catalogue
    /// field that must change. DeleteMotif takes only the id, so its other columns are null.
    /// </summary>
    [Theory]
    [InlineData("UpdateMotifTitleAndDesc", "newTitle", "Kawung", "nama")]
    [InlineData("UpdateMotifDesc", "newDesc", "Baru", "deskripsi")]
    [InlineData("UpdateMotifImage", "newImageUrl", "motifs/new_1700000000.png", "imageUrl")]
    [InlineData("DeleteMotif", null, null, null)]
    public async Task OnlyTheOwningArtistOrAnAdministratorChangesAMotif(string function, string? argument, string? value, string? field)
    {
        string owner = await Artist("owner@example.com");
        string rival = await Artist("rival@example.com");
        string admin = await Artist("admin@example.com", "Administrator");
        string id = Guid.NewGuid().ToString();
        (await B.Script(owner, "AddMotifToTitleData", NewMotif(id))).EnsureOk();

        var args = new Dictionary<string, string> { ["batikId"] = id };
        if (argument is not null) args[argument] = value!;

        // The rival has the same role as the owner, so the refusal can rest only on who owns the
        // motif. Finding the entry afterwards also shows that a refused delete removed nothing.
        Assert.Equal("CloudScriptAPIRequestError", (await B.Script(rival, function, args)).EnsureOk().ScriptError);
        var unchanged = Assert.Single((await B.Catalogue(owner)).EnumerateArray());
        Assert.Equal("Parang", unchanged.GetProperty("nama").GetString());

        // The administrator sends the value with "2" added, "Kawung2" after "Kawung", so a write
        // that did nothing would not pass by matching the owner's.
        foreach (var (caller, suffix) in new[] { (owner, ""), (admin, "2") })
        {
            // The owner's pass has already deleted the motif, so it is added again for the
            // administrator to delete.
            if (function == "DeleteMotif" && caller == admin) (await B.Script(owner, "AddMotifToTitleData", NewMotif(id))).EnsureOk();
            if (argument is not null) args[argument] = value + suffix;
            Assert.Null((await B.Script(caller, function, args)).EnsureOk().ScriptError);
            var items = (await B.Catalogue(owner)).EnumerateArray().ToList();
            if (field is null) { Assert.Empty(items); continue; }
            var motif = Assert.Single(items);
            Assert.Equal(value + suffix, motif.GetProperty(field).GetString());
            // Updating one field must leave the title alone, except in the row that changes the
            // title itself.
            if (field != "nama") Assert.Equal("Parang", motif.GetProperty("nama").GetString());
        }
    }

    [Fact]
    public async Task TwentyParallelAddsLeaveTwentyMotifs()
    {
        string[] tickets = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Artist($"artist{i}@example.com")));
        // Four artists send five adds each at once. All motifs live in one list, so adds that
        // overwrote each other would leave fewer than 20 even though every reply reported success.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => B.Script(tickets[i % 4], "AddMotifToTitleData", NewMotif())));
        Assert.All(replies, r => Assert.Null(r.EnsureOk().ScriptError));
        Assert.Equal(20, (await B.Catalogue(tickets[0])).GetArrayLength());
    }

    /// <summary>
    /// A null id is replaced by a fresh GUID, so each row has a single fault. The image rows cover
    /// a full URL, a parent-folder step, a backslash, another folder and a leading slash; the
    /// accepted form is a relative path under motifs/.
    /// </summary>
    [Theory]
    [InlineData("not-a-guid", "Parang", "motifs/a.jpg")]
    [InlineData(null, "   ", "motifs/a.jpg")]
    [InlineData(null, "Parang", "https://evil.example/a.jpg")]
    [InlineData(null, "Parang", "motifs/../submissions/a.jpg")]
    [InlineData(null, "Parang", "motifs\\a.jpg")]
    [InlineData(null, "Parang", "submissions/a.jpg")]
    [InlineData(null, "Parang", "/motifs/a.jpg")]
    public async Task InvalidMotifsAreRefusedWithAnError(string? id, string nama, string imageUrl)
    {
        string artist = await Artist("artist@example.com");
        var reply = (await B.Script(artist, "AddMotifToTitleData", NewMotif(id ?? Guid.NewGuid().ToString(), nama, imageUrl))).EnsureOk();
        Assert.Equal("CloudScriptAPIRequestError", reply.ScriptError);
        Assert.Empty((await B.Catalogue(artist)).EnumerateArray());
    }

    [Fact]
    public async Task DuplicateIdsMissingArgumentsAndUnknownFunctionsAreErrors()
    {
        string artist = await Artist("artist@example.com");
        string id = Guid.NewGuid().ToString();
        (await B.Script(artist, "AddMotifToTitleData", NewMotif(id))).EnsureOk();
        // Guid.ToString gives lower-case letters, so this sends the same id in another case and it
        // must still count as a duplicate.
        Assert.Equal("CloudScriptAPIRequestError", (await B.Script(artist, "AddMotifToTitleData", NewMotif(id.ToUpperInvariant()))).ScriptError);
        // The id exists but newDesc is missing; the next call is complete but names a motif that
        // does not exist.
        Assert.Equal("CloudScriptAPIRequestError", (await B.Script(artist, "UpdateMotifDesc", new { batikId = id })).ScriptError);
        Assert.Equal("CloudScriptAPIRequestError", (await B.Script(artist, "DeleteMotif", new { batikId = Guid.NewGuid().ToString() })).ScriptError);
        // An unknown function has its own error name, distinct from a known function that refuses
        // its arguments.
        Assert.Equal("CloudScriptNotFound", (await B.Script(artist, "DropAllTables", new { })).ScriptError);
        // The first motif is still the only one, so none of the failed calls added or removed
        // anything.
        Assert.Single((await B.Catalogue(artist)).EnumerateArray());
    }
}
