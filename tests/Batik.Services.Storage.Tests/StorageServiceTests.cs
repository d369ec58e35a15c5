/*
 * Exercises the picture store end to end over HTTP against a running services process. xUnit
 * builds a new instance of the class for each test case and awaits InitializeAsync first, so a
 * case begins with its own fixture, database and store. The usual path is to make an account and
 * get its session ticket, trade the ticket and a path for a signed URL, then PUT or GET the bytes
 * there. Refusals are checked at whichever of the two steps should make them, and often also by
 * reading back the object records and stored files. Roles are changed through the operator's
 * command, and time is moved on the fixture's clock instead of by waiting.
 */
using System.Net;
using System.Net.Http.Json;
using Batik.Services.Hosting;
using System.Security.Cryptography;
using Batik.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Storage.Tests;

/// <summary>
/// Since no state is shared between cases, tests and theory rows reuse the same e-mail addresses,
/// device ids and paths without colliding.
/// </summary>
public sealed class StorageServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, so static members such as the theory data must not touch
    /// it.
    /// </summary>
    private StorageFixture S = null!;

    public async Task InitializeAsync() => S = await StorageFixture.StartAsync();

    public async Task DisposeAsync() => await S.DisposeAsync();

    /// <summary>
    /// Columns are the picture kind, the path it is stored under and the content type the service
    /// must report. The upper-case .WEBP row also shows that the extension check ignores case.
    /// </summary>
    public static TheoryData<string, string, string> Pictures => new()
    {
        { "png", "motifs/kawung.png", "image/png" },
        // A gallery JPEG stored under the .png name the editing screen chose: the bytes decide the type.
        { "jpeg", "motifs/6779efd9_1765000000.png", "image/jpeg" },
        { "jpeg", "motifs/d3b07384-d113-4ec2-a1e4-9a1b2c3d4e5f.jpg", "image/jpeg" },
        { "webp", "motifs/parang.WEBP", "image/webp" },
    };

    /// <summary>
    /// Any kind other than "png" or "jpeg" yields WebP, so a misspelt kind in the theory data would
    /// quietly test a WebP picture.
    /// </summary>
    private static byte[] Bytes(string kind) => kind switch
    {
        "png" => TestPictures.Png(), "jpeg" => TestPictures.Jpeg(), _ => TestPictures.WebP(),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task ArtistUploadsMotifAndAnyPlayerDownloadsTheSameBytes(string kind, string path, string detected)
    {
        var (artistId, artist) = await S.RegisterWithRole("sari@batik.id", "Batik Artist");
        var (_, guest) = await S.Guest("device-1");
        byte[] data = Bytes(kind);

        // Calls the function directly instead of through SignedUrl, because the echoed path and
        // the separate token in the answer are checked too.
        var (status, body) = await S.UploadUrl(artist, path);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(path, body.GetProperty("path").GetString());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("token").GetString()));
        // Put declares image/png unless told otherwise, so the JPEG and WebP rows also show that
        // the sender's Content-Type does not decide the stored type.
        var put = await S.Put(body.GetProperty("signedUrl").GetString()!, data);
        Assert.Equal(HttpStatusCode.OK, put.Status);

        // The guest has no role and does not own the picture, so this download rests on motifs
        // being readable by any player.
        var got = await S.Get(await S.SignedUrl("get-download-url", guest, path));
        Assert.Equal(HttpStatusCode.OK, got.Status);
        Assert.Equal(data, got.Data);
        Assert.Equal(detected, got.ContentType);
        var record = Assert.Single(S.Records());
        // The tuple follows the field order of Records: path, owner, type, size, hash. The owner
        // is the player id, not the ticket, and the hash is lower-case hex, so an upper-case
        // digest would not match.
        Assert.Equal((path, artistId, detected, (long)data.Length, Convert.ToHexStringLower(SHA256.HashData(data))), record);
    }

    [Fact]
    public async Task SubmissionsAreWrittenByAnyPlayerAndReadOnlyByTheOwnerOrAnAdministrator()
    {
        // Three accounts cover the three cases: a guest who becomes the owner by uploading, a
        // registered player without a role, and an administrator who owns nothing.
        var (_, guest) = await S.Guest("device-2");
        var (_, other) = await S.Register("budi@batik.id");
        var (_, admin) = await S.RegisterWithRole("admin@batik.id", "Administrator");
        const string path = "submissions/unknown/0f8fad5b-d9cb-469f-a165-70867728950e.png";
        byte[] data = TestPictures.Png(32, 32);
        await S.Upload(guest, path, data);

        Assert.Equal(data, (await S.Get(await S.SignedUrl("get-download-url", guest, path))).Data);
        Assert.Equal(data, (await S.Get(await S.SignedUrl("get-download-url", admin, path))).Data);
        // The refusal comes when the URL is requested, so the other player never receives a signed
        // URL to try.
        Assert.Equal(HttpStatusCode.Forbidden, (await S.DownloadUrl(other, path)).Status);
        // Another player may not overwrite it either, even with x-upsert.
        Assert.Equal(HttpStatusCode.Forbidden, (await S.UploadUrl(other, path)).Status);
    }

    [Fact]
    public async Task UploadingTwiceReplacesTheObjectAndKeepsItsOwner()
    {
        var (artistId, artist) = await S.RegisterWithRole("sari@batik.id", "Batik Artist");
        var (_, admin) = await S.RegisterWithRole("admin@batik.id", "Administrator");
        await S.Upload(artist, "motifs/kawung.png", TestPictures.Png(8, 8));
        // The replacement differs in format as well as size, so a record that kept its old type
        // would be noticed below although the path still ends in .png.
        byte[] second = TestPictures.Jpeg(20, 20);
        await S.Upload(admin, "motifs/kawung.png", second);

        Assert.Equal(second, (await S.Get(await S.SignedUrl("get-download-url", artist, "motifs/kawung.png"))).Data);
        var record = Assert.Single(S.Records());
        // The administrator wrote the current bytes, yet the artist stays the owner. Taking the
        // owner from the latest writer would cost artists their right to replace their own motifs.
        Assert.Equal(artistId, record.Owner);
        Assert.Equal("image/jpeg", record.Type);
        // One name means the first picture is gone. On S3 the version is cut from the key, so a
        // leftover version would show up here as a second entry with the same name.
        Assert.Equal(["custom-batik/motifs/kawung.png"], S.StoredFiles());
    }

    /// <summary>
    /// Each value names the one thing wrong with an otherwise good call.
    /// </summary>
    public enum Call { WrongKey, NoBearer, NoKey, NotJson, NoTicket, NoPath, UnknownTicket }

    [Theory]
    [InlineData(Call.WrongKey, 401)]
    [InlineData(Call.NoBearer, 401)]
    [InlineData(Call.NoKey, 401)]
    [InlineData(Call.NotJson, 400)]
    [InlineData(Call.NoTicket, 400)]
    [InlineData(Call.NoPath, 400)]
    [InlineData(Call.UnknownTicket, 401)]
    public async Task FunctionCallsWithoutKeyBodyOrValidTicketAreRefused(Call call, int expected)
    {
        var (_, admin) = await S.RegisterWithRole("admin@batik.id", "Administrator");
        const string path = "motifs/kawung.png";
        foreach (string function in new[] { "get-upload-url", "get-download-url" })
        {
            // The ticket belongs to an administrator, so a missing right cannot be what causes a
            // refusal. NoKey passes an empty string because null would make Function fall back to
            // the real key. NotJson passes a string, which Function sends as it stands instead of
            // serializing it.
            var (status, body) = call switch
            {
                Call.WrongKey => await S.Function(function, new { playFabSessionTicket = admin, path }, key: "not-the-key"),
                Call.NoBearer => await S.Function(function, new { playFabSessionTicket = admin, path }, bearer: false),
                Call.NoKey => await S.Function(function, new { playFabSessionTicket = admin, path }, key: ""),
                Call.NotJson => await S.Function(function, "playFabSessionTicket=x"),
                Call.NoTicket => await S.Function(function, new { path }),
                Call.NoPath => await S.Function(function, new { playFabSessionTicket = admin }),
                _ => await S.Function(function, new { playFabSessionTicket = "0123456789ABCDEF-not-a-ticket", path }),
            };
            Assert.Equal(expected, (int)status);
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        }
    }

    /// <summary>
    /// Most rows carry more than one fault, and the status tells which check came first. A wrong
    /// key with a broken body gives 401, not 400; an unknown ticket with a bad path gives 401, not
    /// 400; a good ticket with a bad path gives 400 although a guest may not write motifs at all.
    /// Only the last row gets as far as the right, 403.
    /// </summary>
    [Theory]
    [InlineData("wrong-key", "not json", 401)]
    [InlineData("", "{\"path\":\"../x.png\"}", 400)]
    [InlineData("", "{\"playFabSessionTicket\":\"unknown\",\"path\":\"../x.png\"}", 401)]
    [InlineData("", "{\"playFabSessionTicket\":\"GUEST\",\"path\":\"motifs/../x.png\"}", 400)]
    [InlineData("", "{\"playFabSessionTicket\":\"GUEST\",\"path\":\"motifs/x.png\"}", 403)]
    public async Task ChecksRunInOrderKeyBodyTicketPathRight(string key, string body, int expected)
    {
        var (_, guest) = await S.Guest("device-order");
        // An empty key in the data stands for the real one, and GUEST is swapped for a live
        // ticket, which cannot be known when the attributes are written.
        var (status, _) = await S.Function("get-upload-url", body.Replace("GUEST", guest), key: key.Length > 0 ? key : null);
        Assert.Equal(expected, (int)status);
    }

    /// <summary>
    /// The answers are valid JSON with an array, number or null where an object or string belongs.
    /// The row with InvalidSessionTicket inside an array must not be read as a bad ticket either:
    /// it expects 503 like the rest, not 401.
    /// </summary>
    [Theory]
    [InlineData(200, "[1]")]
    [InlineData(200, "{\"code\":200,\"data\":[1]}")]
    [InlineData(200, "{\"code\":200,\"data\":{\"UserInfo\":[1]}}")]
    [InlineData(200, "{\"code\":200,\"data\":{\"UserInfo\":{\"PlayFabId\":5}}}")]
    [InlineData(200, "{\"code\":200,\"data\":{\"UserInfo\":{\"PlayFabId\":null}}}")]
    [InlineData(400, "[\"InvalidSessionTicket\"]")]
    [InlineData(400, "{\"error\":5}")]
    public async Task AGameBackendAnsweringOutOfShapeIsReportedAsUnavailable(int answerStatus, string answer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port. The real address is known only after
        // StartAsync, so the stub has to be running before its URL goes into the settings below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using var odd = builder.Build();
        odd.MapPost("/gamebackend/Server/AuthenticateSessionTicket", async (HttpContext http) =>
        {
            http.Response.StatusCode = answerStatus;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(answer);
        });
        await odd.StartAsync();
        // Only the address that storage uses to check tickets is redirected. The stub serves that
        // single route, so Register can work only against the fixture's own game backend.
        await using var elsewhere = await StorageFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Storage:GameBackendUrl"] = odd.Urls.First() + "/gamebackend",
        });
        var (_, ticket) = await elsewhere.Register("sari@batik.id");
        // A submissions path needs no role, so with a genuine ticket the stub's answer is the only
        // thing left that can fail the call.
        var (status, body) = await elsewhere.UploadUrl(ticket, "submissions/x.png");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("the session ticket could not be checked", body.GetProperty("error").GetString());
    }

    [Fact]
    public async Task AnUnreachableGameBackendIsReportedAsUnavailableNotAsABadTicket()
    {
        await using var elsewhere = await StorageFixture.StartAsync(new Dictionary<string, string?>
        {
            // Port 1 on loopback: nothing listens there.
            ["Storage:GameBackendUrl"] = "http://127.0.0.1:1/gamebackend",
        });
        // The ticket is genuine and comes from the fixture's own backend. Answering 401 would
        // wrongly tell the player to sign in again when only the check itself had failed.
        var (_, ticket) = await elsewhere.Register("sari@batik.id");
        var (status, body) = await elsewhere.UploadUrl(ticket, "submissions/x.png");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("the session ticket could not be checked", body.GetProperty("error").GetString());
    }

    /// <summary>
    /// The rows cover parent folders written plainly, percent-encoded once and twice, and with
    /// backslashes; absolute paths; empty and dot segments; an unknown top folder; wrong, missing
    /// or bare extensions; too many levels; and characters outside the allowed set. The %41 row
    /// encodes a harmless letter, so it shows that escapes are refused as such and not decoded
    /// first.
    /// </summary>
    [Theory]
    [InlineData("motifs/../server-secrets.png")]
    [InlineData("motifs/%2e%2e/x.png")]
    [InlineData("motifs/%252e%252e/x.png")]
    [InlineData("motifs\\x.png")]
    [InlineData("motifs/..\\..\\x.png")]
    [InlineData("/motifs/x.png")]
    [InlineData("/etc/passwd.png")]
    [InlineData("motifs//x.png")]
    [InlineData("motifs/./x.png")]
    [InlineData("motifs/")]
    [InlineData("other/x.png")]
    [InlineData("motifs/x.gif")]
    [InlineData("motifs/x")]
    [InlineData("motifs/.png")]
    [InlineData("motifs/a/b/c.png")]
    [InlineData("motifs/a b.png")]
    [InlineData("motifs/%41.png")]
    [InlineData("")]
    public async Task PathsOutsideTheAllowedShapeAreRefusedAndNothingIsWritten(string path)
    {
        // An administrator may write any motif, so a 400 here can only come from the path and is
        // not hiding a 403.
        var (_, admin) = await S.RegisterWithRole("admin@batik.id", "Administrator");
        Assert.Equal(HttpStatusCode.BadRequest, (await S.UploadUrl(admin, path)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await S.DownloadUrl(admin, path)).Status);
        Assert.Empty(S.StoredFiles());
        Assert.Empty(S.Records());
    }

    [Fact]
    public async Task OverlongPathsAreRefused()
    {
        var (_, admin) = await S.RegisterWithRole("admin@batik.id", "Administrator");
        // The path is 7 + 300 + 4 = 311 characters long and otherwise well formed, so length is
        // the only reason to refuse it.
        Assert.Equal(HttpStatusCode.BadRequest, (await S.UploadUrl(admin, "motifs/" + new string('a', 300) + ".png")).Status);
    }

    /// <summary>
    /// The path taken.png already belongs to the owner, while new.png does not exist. A new motif
    /// needs a role, an existing one needs its owner or an administrator, and a new submission
    /// needs neither.
    /// </summary>
    [Theory]
    [InlineData("guest", "motifs/new.png", 403)]
    [InlineData("user", "motifs/new.png", 403)]
    [InlineData("guest", "submissions/new.png", 200)]
    [InlineData("otherArtist", "motifs/taken.png", 403)]
    [InlineData("otherArtist", "motifs/new.png", 200)]
    [InlineData("admin", "motifs/taken.png", 200)]
    [InlineData("owner", "motifs/taken.png", 200)]
    public async Task UploadRightsFollowRolesAndOwnership(string who, string path, int expected)
    {
        var (_, owner) = await S.RegisterWithRole("owner@batik.id", "Batik Artist");
        byte[] original = TestPictures.Png(4, 4);
        await S.Upload(owner, "motifs/taken.png", original);
        // Only the account a row needs is created. Any unlisted name, including "owner", falls
        // through to the artist who uploaded taken.png.
        string ticket = who switch
        {
            "guest" => (await S.Guest("device-9")).Ticket,
            "user" => (await S.Register("user@batik.id")).Ticket,
            "otherArtist" => (await S.RegisterWithRole("other@batik.id", "Batik Artist")).Ticket,
            "admin" => (await S.RegisterWithRole("admin@batik.id", "Administrator")).Ticket,
            _ => owner,
        };
        var (status, _) = await S.UploadUrl(ticket, path);
        Assert.Equal(expected, (int)status);
        // Only refused rows are checked for unchanged contents. In the 200 rows a URL is issued
        // but nothing is sent to it.
        if (expected != 200)
        {
            Assert.Equal(["custom-batik/motifs/taken.png"], S.StoredFiles());
            Assert.Equal(original, (await S.Get(await S.SignedUrl("get-download-url", owner, "motifs/taken.png"))).Data);
        }
    }

    [Fact]
    public async Task AnObjectClaimedAfterTheUrlWasIssuedIsNotOverwrittenByAnotherArtist()
    {
        var (_, first) = await S.RegisterWithRole("first@batik.id", "Batik Artist");
        var (_, second) = await S.RegisterWithRole("second@batik.id", "Batik Artist");
        // The path is still free at this point, so the second artist gets the URL rightfully. It
        // has to be requested before the first artist uploads, or the refusal would come at this
        // step instead.
        string late = await S.SignedUrl("get-upload-url", second, "motifs/race.png");
        byte[] winner = TestPictures.Png(5, 5);
        await S.Upload(first, "motifs/race.png", winner);

        // The URL is intact and unexpired, so the 403 shows that ownership is checked again at PUT
        // time and not just when the URL is issued.
        Assert.Equal(HttpStatusCode.Forbidden, (await S.Put(late, TestPictures.Png(6, 6))).Status);
        Assert.Equal(winner, (await S.Get(await S.SignedUrl("get-download-url", first, "motifs/race.png"))).Data);
        // The refused picture left nothing behind, not even a staged copy.
        Assert.Equal(["custom-batik/motifs/race.png"], S.StoredFiles());
    }

    public enum Tamper { Expired, Signature, Path, Player, ReplaceRight, MethodSwap, Unsigned, Bucket }

    /// <summary>
    /// A changed bucket gives 404 because the route names no known store, while the other changes
    /// are refused with 403 as not covered by a valid signature.
    /// </summary>
    [Theory]
    [InlineData(Tamper.Expired, 403)]
    [InlineData(Tamper.Signature, 403)]
    [InlineData(Tamper.Path, 403)]
    [InlineData(Tamper.Player, 403)]
    [InlineData(Tamper.ReplaceRight, 403)]
    [InlineData(Tamper.MethodSwap, 403)]
    [InlineData(Tamper.Unsigned, 403)]
    [InlineData(Tamper.Bucket, 404)]
    public async Task TamperedOrExpiredUploadUrlsAreRefusedAndNothingIsWritten(Tamper tamper, int expected)
    {
        var (_, artist) = await S.RegisterWithRole("sari@batik.id", "Batik Artist");
        string url = await S.SignedUrl("get-upload-url", artist, "motifs/kawung.png");
        // Replace leaves the URL as it was when its text is not found. If the URL format changes,
        // such a row sends a valid URL and fails with 200 instead of passing by accident. The path
        // row moves to another motif this artist could ask for, so only the signature stands in
        // the way.
        switch (tamper)
        {
            case Tamper.Expired: S.Time.Advance(TimeSpan.FromMinutes(6)); break;
            case Tamper.Signature: url = FlipLastTokenChar(url); break;
            case Tamper.Path: url = url.Replace("motifs/kawung.png", "motifs/parang.png"); break;
            case Tamper.Player: url = System.Text.RegularExpressions.Regex.Replace(url, "player=[^&]+", "player=SOMEONEELSE"); break;
            case Tamper.ReplaceRight: url = url.Replace("&token=", "&replace=any&token="); break;
            case Tamper.MethodSwap: url = url.Replace("/object/upload/sign/", "/object/sign/"); break;
            case Tamper.Unsigned: url = url[..url.IndexOf('?')]; break;
            case Tamper.Bucket: url = url.Replace("/custom-batik/", "/other-bucket/"); break;
        }
        // MethodSwap turns the upload URL into a download URL, so it is sent as GET; a PUT there
        // would be turned down for its method before the signature mattered. The inner switch only
        // pairs the status with an empty body so that both branches have the same type.
        var (status, body) = tamper == Tamper.MethodSwap ? (await S.Get(url)).Status switch { var s => (s, "") } : await S.Put(url, TestPictures.Png());
        Assert.Equal(expected, (int)status);
        Assert.Empty(S.StoredFiles());
        Assert.Empty(S.Records());
    }

    [Theory]
    [InlineData(Tamper.Expired)]
    [InlineData(Tamper.Signature)]
    [InlineData(Tamper.Path)]
    [InlineData(Tamper.Player)]
    public async Task TamperedOrExpiredDownloadUrlsAreRefused(Tamper tamper)
    {
        var (_, artist) = await S.RegisterWithRole("sari@batik.id", "Batik Artist");
        await S.Upload(artist, "motifs/kawung.png", TestPictures.Png());
        // The second picture must exist, or the row that swaps the path could end in 404 and say
        // nothing about the signature.
        await S.Upload(artist, "motifs/parang.png", TestPictures.Png(3, 3));
        string url = await S.SignedUrl("get-download-url", artist, "motifs/kawung.png");
        // The Expired row keeps its URL untouched, since moving the clock is what spoils it.
        url = tamper switch
        {
            Tamper.Expired => url,
            Tamper.Signature => FlipLastTokenChar(url),
            Tamper.Path => url.Replace("motifs/kawung.png", "motifs/parang.png"),
            _ => System.Text.RegularExpressions.Regex.Replace(url, "player=[^&]+", "player=SOMEONEELSE"),
        };
        // Download URLs outlive upload URLs, but not for ever.
        S.Time.Advance(TimeSpan.FromMinutes(tamper == Tamper.Expired ? 16 : 6));
        Assert.Equal(HttpStatusCode.Forbidden, (await S.Get(url)).Status);
    }

    public enum Body { Text, Html, Empty, ElevenMiB, ElevenMiBChunked, SignatureOnly, PngHeaderThenHtml, TruncatedPng, TruncatedJpeg, HugeDimensions }

    /// <summary>
    /// Several rows share status 415, so the reason text tells apart a body that is no picture, one
    /// that starts like a picture but is not whole, and one whose sides are too long.
    /// </summary>
    [Theory]
    [InlineData(Body.Text, 415, "PNG, JPEG or WebP")]
    [InlineData(Body.Html, 415, "PNG, JPEG or WebP")]
    [InlineData(Body.Empty, 415, "PNG, JPEG or WebP")]
    [InlineData(Body.ElevenMiB, 413, "exceeds 10485760 bytes")]
    [InlineData(Body.ElevenMiBChunked, 413, "exceeds 10485760 bytes")]
    [InlineData(Body.SignatureOnly, 415, "whole PNG, JPEG or WebP")]
    [InlineData(Body.PngHeaderThenHtml, 415, "whole PNG, JPEG or WebP")]
    [InlineData(Body.TruncatedPng, 415, "whole PNG, JPEG or WebP")]
    [InlineData(Body.TruncatedJpeg, 415, "whole PNG, JPEG or WebP")]
    [InlineData(Body.HugeDimensions, 415, "at most 8192 per side")]
    public async Task BodiesThatAreNoPictureOrTooLargeAreRefusedAndNothingIsWritten(Body kind, int expected, string reason)
    {
        var (_, guest) = await S.Guest("device-3");
        string url = await S.SignedUrl("get-upload-url", guest, "submissions/x.png");
        // This is 11,534,336 bytes against a limit of 10,485,760. It opens with the first 16 bytes
        // of a real PNG, so it is refused for its size with 413 and not for its type with 415.
        byte[] big = new byte[11 * 1024 * 1024];
        TestPictures.Png().AsSpan(0, 16).CopyTo(big);
        byte[] png = TestPictures.Png(64, 64), jpeg = TestPictures.Jpeg(64, 64);
        // Eight bytes are just the PNG signature; 33 bytes add the complete header chunk (8 + 4 +
        // 4 + 13 + 4), so the HTML begins exactly where the next chunk should. The chunked row
        // sends no length, so the limit has to be applied while reading. The last picture is 9000
        // by 1: few pixels, but over 8192 on one side.
        var (status, body) = kind switch
        {
            Body.Text => await S.Put(url, "just some text, no picture"u8.ToArray()),
            Body.Html => await S.Put(url, "<html><body>PNG</body></html>"u8.ToArray(), "image/png"),
            Body.Empty => await S.Put(url, []),
            Body.ElevenMiB => await S.Put(url, big),
            Body.ElevenMiBChunked => await S.Put(url, big, sendLength: false),
            Body.SignatureOnly => await S.Put(url, png[..8]),
            Body.PngHeaderThenHtml => await S.Put(url, [.. png[..33], .. "<html><script>alert(1)</script></html>"u8]),
            Body.TruncatedPng => await S.Put(url, png[..(png.Length / 2)]),
            Body.TruncatedJpeg => await S.Put(url, jpeg[..(jpeg.Length / 2)], "image/jpeg"),
            _ => await S.Put(url, TestPictures.Png(9000, 1)),
        };
        Assert.Equal(expected, (int)status);
        Assert.Contains(reason, body);
        // StoredFiles includes temporary files, so a body dropped partway must also have its
        // partial copy removed.
        Assert.Empty(S.StoredFiles());
        Assert.Empty(S.Records());
    }

    [Fact]
    public async Task DownloadsTellBrowsersNotToGuessAnotherType()
    {
        var (_, guest) = await S.Guest("device-4");
        await S.Upload(guest, "submissions/y.png", TestPictures.Png());
        // Goes through the HTTP client directly because the fixture's Get does not return this
        // header. GetValues throws when the header is absent, which fails the test as well.
        using var response = await S.Http.GetAsync(S.Absolute(await S.SignedUrl("get-download-url", guest, "submissions/y.png")));
        Assert.Equal("nosniff", string.Join(",", response.Headers.GetValues("X-Content-Type-Options")));
    }

    /// <summary>
    /// The requests carry no key, ticket or signature, so a 405 here means the method is judged
    /// before any of those.
    /// </summary>
    [Theory]
    [InlineData("GET", "/functions/v1/get-upload-url", "POST")]
    [InlineData("PUT", "/functions/v1/get-download-url", "POST")]
    [InlineData("POST", "/object/upload/sign/custom-batik/submissions/x.png", "PUT")]
    [InlineData("DELETE", "/object/sign/custom-batik/submissions/x.png", "GET")]
    public async Task WrongMethodsAreNotAllowedAndNameTheRightOne(string method, string route, string allowed)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), S.StorageBase + route);
        using var response = await S.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files Allow under the content headers, not the response headers.
        Assert.Equal(allowed, string.Join(",", response.Content.Headers.Allow));
    }

    [Fact]
    public async Task ARevokedRoleCountsAtOnceForNewUrlsAndAtPutTimeForIssuedOnes()
    {
        var (_, artist) = await S.RegisterWithRole("sari@batik.id", "Batik Artist");
        // Issued while the role is still held, so that the revocation falls between the two steps.
        string issued = await S.SignedUrl("get-upload-url", artist, "motifs/kawung.png");
        Assert.Equal(0, S.ChangeRole(false, "sari@batik.id", "Batik Artist"));

        Assert.Equal(HttpStatusCode.Forbidden, (await S.UploadUrl(artist, "motifs/parang.png")).Status);
        // The signature and lifetime are still good, so the refusal must come from looking up the
        // role again. The message names the missing role.
        var (status, body) = await S.Put(issued, TestPictures.Png());
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Contains("Batik Artist", body);
        Assert.Empty(S.Records());
    }

    [Fact]
    public async Task ALoggedOutTicketIsRefusedAtOnce()
    {
        var (_, ticket) = await S.Register("budi@batik.id");
        // Shows that the ticket works before the logout, so the 401 from the same call below can
        // only come from revoking it.
        Assert.Equal(HttpStatusCode.OK, (await S.UploadUrl(ticket, "submissions/a.png")).Status);
        using var logout = new HttpRequestMessage(HttpMethod.Post, S.GameBackend + "/Client/RevokeSessionTicket") { Content = JsonContent.Create(new { }) };
        logout.Headers.Add("X-Authorization", ticket);
        Assert.Equal(HttpStatusCode.OK, (await S.Http.SendAsync(logout)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await S.UploadUrl(ticket, "submissions/a.png")).Status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task PicturesLeftWithoutTheirDatabaseAreKeptAsideAndNotOverwritten(bool deleted)
    {
        var (_, guest) = await S.Guest("device-5");
        byte[] picture = TestPictures.Png(9, 9);
        await S.Upload(guest, "submissions/kept.png", picture);
        // This also stops the first services process; from here on S only lends its folder,
        // database and store to the second fixture.
        await S.LoseDatabase(deleted);

        // Setting keepDataDir leaves the shared folder and database for S to clean up, since this
        // fixture is disposed first.
        await using var again = await StorageFixture.StartAsync(dataDir: S.DataDir, keepDataDir: true, database: S.Database, objects: S.Objects);
        Assert.Empty(again.Records());
        // Moved aside from the bucket folder, or left in place where every upload goes to a fresh key.
        string kept = Assert.Single(again.StoredContents(), c => c.Data.SequenceEqual(picture)).Name;
        // On S3 the name has lost its version, so the old picture still appears under its own
        // path. On disk it has to be under a folder whose name begins with "orphaned-".
        Assert.StartsWith(TestObjectStore.OnS3 ? "custom-batik/submissions/kept.png" : "orphaned-", kept);
        if (!TestObjectStore.OnS3) Assert.DoesNotContain(again.StoredFiles(), f => f.StartsWith("custom-batik", StringComparison.Ordinal));

        // A different guest can claim the path because the record naming the former owner went
        // with the database.
        var (_, newcomer) = await again.Guest("device-6");
        byte[] newer = TestPictures.Png(7, 7);
        await again.Upload(newcomer, "submissions/kept.png", newer);
        Assert.Equal(newer, (await again.Get(await again.SignedUrl("get-download-url", newcomer, "submissions/kept.png"))).Data);
        // The two pictures differ in size and so in bytes; finding the old one exactly once shows
        // the upload neither replaced nor copied it.
        Assert.Single(again.StoredContents(), c => c.Data.SequenceEqual(picture));
    }

    [Fact]
    public async Task DownloadOfAMissingMotifIsNotFound()
    {
        var (_, user) = await S.Register("user@batik.id");
        // The path is well formed and any player may read motifs, so the answer is 404 and not 400
        // or 403. It comes when the URL is requested, before any download.
        var (status, body) = await S.DownloadUrl(user, "motifs/none.png");
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Equal("object not found", body.GetProperty("error").GetString());
    }

    [Fact]
    public void TheManifestNamesTheServiceAndItsClientKeyButNoSecret()
    {
        Assert.Equal(S.Services.BaseAddress + "/storage", S.StorageBase);
        string manifest = File.ReadAllText(Path.Combine(S.DataDir, "services.json"));
        // The signing key is taken from the running services and decoded to text so that the
        // manifest can be searched for it. The client key, in contrast, must be there, because the
        // app sends it with its function calls.
        string signing = System.Text.Encoding.UTF8.GetString(S.Services.Services.GetRequiredService<StorageKeys>().SigningKey);
        Assert.Contains(S.StorageKey, manifest);
        Assert.DoesNotContain(signing, manifest);
    }

    /// <summary>
    /// Changes one character and keeps the length: a URL ending in "xA" becomes "xB", and one
    /// ending in "x7" becomes "xA". It relies on the token being the last thing in the URL.
    /// </summary>
    private static string FlipLastTokenChar(string url)
    {
        char last = url[^1];
        return url[..^1] + (last == 'A' ? 'B' : 'A');
    }
}
