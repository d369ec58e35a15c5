/*
 * Sends the session routes bad uploads, bad taps, surplus sessions and wrong keys, and checks the
 * status each one gets. The host runs with lowered limits, so small inputs reach them, and its
 * clock is moved by hand instead of waiting. One valid 320 x 240 PNG serves as the good upload and
 * as raw material for the damaged ones. Setup runs again for each test, so none inherits live
 * sessions from another.
 */
using System.Net;
using System.Text;

namespace Batik.Services.Extraction.Tests;

/// <summary>What the session routes refuse, and the limits on live sessions.</summary>
public sealed class SessionRequestTests : IAsyncLifetime
{
    private ImagingFixture _f = null!;
    private byte[] _png = null!;

    public async Task InitializeAsync()
    {
        // The tests below rely on these numbers: three uploads fill the cap, 300,000 bytes and a
        // side of 1500 go over their limits, and the clock steps are chosen around 600 seconds.
        // Change them together.
        _f = await ImagingFixture.StartAsync(new Dictionary<string, string?>
        {
            ["ImageBackend:Extraction:MaxSessions"] = "3",
            ["ImageBackend:Extraction:SessionIdleSeconds"] = "600",
            ["ImageBackend:Extraction:MaxUploadBytes"] = "200000",
            ["ImageBackend:Extraction:MaxImageSide"] = "1400",
        });
        // Only the encoded bytes are kept, so the photo can be disposed when setup ends.
        using var photo = MotifPhoto.Fixtures(320, 240).First();
        _png = photo.Png();
    }

    public async Task DisposeAsync() => await _f.DisposeAsync();

    [Fact]
    public async Task ANewSessionReportsThePicturesSizeUnderA128BitId()
    {
        var reply = await _f.Upload(_png);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        // 32 hex digits of four bits each make up the 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", reply.Json.GetProperty("session_id").GetString());
        Assert.Equal((320, 240), (reply.Json.GetProperty("width").GetInt32(), reply.Json.GetProperty("height").GetInt32()));
    }

    [Fact]
    public async Task UploadsAreCheckedForSizeAndFormat()
    {
        // `Mat` takes rows first, so this picture is 1500 high and 100 wide: only its height
        // breaks the limit of 1400.
        using var big = new OpenCvSharp.Mat(1500, 100, OpenCvSharp.MatType.CV_8UC3, OpenCvSharp.Scalar.All(128));
        OpenCvSharp.Cv2.ImEncode(".png", big, out byte[] tall);
        using var tiny = new OpenCvSharp.Mat(8, 8, OpenCvSharp.MatType.CV_8UC3, OpenCvSharp.Scalar.All(128));
        OpenCvSharp.Cv2.ImEncode(".png", tiny, out byte[] small);
        // Random bytes are no picture either, so the expected 413 also shows that the size is
        // judged before the format.
        var random = new byte[300_000];
        new Random(1).NextBytes(random);
        // A PNG's signature and header chunk take 8 + 25 = 33 bytes. Keeping 40 leaves it
        // recognisable as a PNG, so it must fail in decoding (422) and not as an unknown format
        // (415).
        byte[] brokenPng = _png[..40].Concat(new byte[400]).ToArray();

        var cases = new (string Name, byte[] File, HttpStatusCode Expected)[]
        {
            ("over the byte limit", random, HttpStatusCode.RequestEntityTooLarge),
            ("not a picture", Encoding.UTF8.GetBytes("<svg xmlns='http://www.w3.org/2000/svg'/>"), HttpStatusCode.UnsupportedMediaType),
            ("a PNG that does not decode", brokenPng, HttpStatusCode.UnprocessableEntity),
            ("a side over the limit", tall, HttpStatusCode.UnprocessableEntity),
            ("a side under the limit", small, HttpStatusCode.UnprocessableEntity),
        };
        // `Upload` labels each of these image/png, so the refusals must come from the bytes and
        // not from the declared type.
        foreach (var c in cases) Assert.True((await _f.Upload(c.File)).Status == c.Expected, c.Name);

        // A few hundred bytes declaring 25000 x 25000 pixels are refused by their header, before any pixel is decoded.
        byte[] declared = (byte[])_png.Clone();
        // In a PNG the width lies at byte 16 and the height at byte 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(declared.AsSpan(16), 25000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(declared.AsSpan(20), 25000);
        // The header's checksum covers its 4 type bytes and 13 data bytes, 12 to 28, and is stored
        // at 29. It is recomputed so that the file is refused for its size and not for a bad
        // checksum.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(declared.AsSpan(29), System.IO.Hashing.Crc32.HashToUInt32(declared.AsSpan(12, 17)));
        var huge = await _f.Upload(declared);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, huge.Status);
        // Other faults answer 422 too; the message shows that the size check was the one that
        // refused.
        Assert.Contains("sides must lie between", huge.Json.GetProperty("error").GetString());

        // A chunk declaring 1.8 GB in a file of a few hundred bytes is refused without that much memory set aside.
        byte[] overlong = _png[..33].Concat(new byte[] { 0x6E, 0x61, 0x6D, 0x65 }).Concat("IDAT"u8.ToArray()).Concat(new byte[64]).ToArray();
        // The peak never drops on its own during the run, so the difference taken after the upload
        // shows even memory that was released again.
        long before = PeakResidentKib();
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await _f.Upload(overlong)).Status);
        // Both readings are in KiB, so 512 * 1024 is 512 MiB, well under the declared chunk
        // length.
        Assert.True(PeakResidentKib() - before < 512 * 1024, "the upload raised the peak memory by " + (PeakResidentKib() - before) / 1024 + " MiB");

        // Three ways for the form itself to be wrong: a valid form without a "file" part (400), a
        // body that is no form at all (415), and a form that ends before its closing boundary
        // (400).
        var noFile = await _f.Send(HttpMethod.Post, "/v1/sessions", new MultipartFormDataContent { { new StringContent("x"), "other" } });
        Assert.Equal(HttpStatusCode.BadRequest, noFile.Status);
        var notAForm = await _f.Send(HttpMethod.Post, "/v1/sessions", new ByteArrayContent(_png));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, notAForm.Status);
        var cutOff = new ByteArrayContent(Encoding.ASCII.GetBytes("--b\r\nContent-Disposition: form-data; name=\"file\"; filename=\"a.png\"\r\n\r\nPNG"));
        // The boundary must match the "--b" in the handwritten body, or the request would fail for
        // another reason than being cut off.
        cutOff.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=b");
        Assert.Equal(HttpStatusCode.BadRequest, (await _f.Send(HttpMethod.Post, "/v1/sessions", cutOff)).Status);
    }

    [Fact]
    public async Task TapsAreRefusedForUnknownSessionsModesAndPixels()
    {
        string session = await _f.NewSession(_png);
        // The calls are wrapped in functions so that each is sent only when the loop reaches it.
        // Valid pixels run from 0 to 319 across and 0 to 239 down, which makes x = 320 and y = 240
        // the first ones outside.
        var cases = new (string Name, Func<Task<ImagingFixture.Reply>> Send, HttpStatusCode Expected)[]
        {
            ("unknown session", () => _f.Tap(new string('0', 32), "opencv", 10, 10), HttpStatusCode.NotFound),
            ("unknown mode", () => _f.Tap(session, "magic", 10, 10), HttpStatusCode.BadRequest),
            ("missing mode", () => _f.Send(HttpMethod.Post, $"/v1/sessions/{session}/tap", Json("{\"x\":1,\"y\":1}")), HttpStatusCode.BadRequest),
            ("not JSON", () => _f.Send(HttpMethod.Post, $"/v1/sessions/{session}/tap", Json("x=1")), HttpStatusCode.BadRequest),
            ("x on the right edge", () => _f.Tap(session, "opencv", 320, 10), HttpStatusCode.UnprocessableEntity),
            ("y below the picture", () => _f.Tap(session, "sam2", 10, 240), HttpStatusCode.UnprocessableEntity),
            ("negative x", () => _f.Tap(session, "opencv", -1, 10), HttpStatusCode.UnprocessableEntity),
            ("reset of an unknown session", () => _f.Reset("nope"), HttpStatusCode.NotFound),
        };
        foreach (var c in cases)
        {
            var reply = await c.Send();
            Assert.True(reply.Status == c.Expected, $"{c.Name}: {(int)reply.Status} {reply.Text}");
            // A refusal must also carry a JSON object with an "error" member; a body that is not
            // JSON throws here.
            Assert.True(reply.Json.TryGetProperty("error", out _), c.Name);
        }
        // The first valid pixel, and a sign that the refused taps left the session usable.
        Assert.Equal(HttpStatusCode.OK, (await _f.Tap(session, "opencv", 0, 0)).Status);
    }

    [Fact]
    public async Task IdleSessionsExpireAndTheCapCountsOnlyLiveOnes()
    {
        // Three sessions reach the cap, so the fourth upload gets 503.
        string first = await _f.NewSession(_png);
        await _f.NewSession(_png);
        await _f.NewSession(_png);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await _f.Upload(_png)).Status);

        _f.Time.Advance(TimeSpan.FromSeconds(300));
        // This tap at 300 seconds restarts the idle time of the first session only.
        Assert.Equal(HttpStatusCode.OK, (await _f.Tap(first, "opencv", 5, 5)).Status);
        // Now at 601 seconds: the untouched sessions are past the limit of 600, the tapped one has
        // been idle for 301.
        _f.Time.Advance(TimeSpan.FromSeconds(301));
        // The two untouched sessions have been idle for ten minutes; the tapped one has not.
        Assert.Equal(HttpStatusCode.OK, (await _f.Upload(_png)).Status);
        // Two expired sessions free exactly two places; with the tapped one the cap is full again,
        // so the third upload is refused.
        Assert.Equal(HttpStatusCode.OK, (await _f.Upload(_png)).Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await _f.Upload(_png)).Status);

        // The first session has now been idle for 301 + 600 = 901 seconds, so its id is no longer
        // known.
        _f.Time.Advance(TimeSpan.FromSeconds(600));
        Assert.Equal(HttpStatusCode.NotFound, (await _f.Tap(first, "opencv", 5, 5)).Status);
    }

    [Fact]
    public async Task AConfiguredKeyIsRequiredOnEveryRoute()
    {
        // A second host, because the key is a start-up setting and the shared one runs without it.
        await using var keyed = await ImagingFixture.StartAsync(new Dictionary<string, string?> { ["ImageBackend:ApiKey"] = "kunci-uji" });
        Assert.Equal(HttpStatusCode.Unauthorized, (await keyed.Upload(_png)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await keyed.List("any")).Status);
        keyed.ApiKey = "kunci-salah";
        Assert.Equal(HttpStatusCode.Unauthorized, (await keyed.Upload(_png)).Status);
        keyed.ApiKey = "kunci-uji";
        string session = await keyed.NewSession(_png);
        Assert.Equal(HttpStatusCode.OK, (await keyed.Tap(session, "opencv", 5, 5)).Status);
    }

    /// <summary>
    /// Takes raw text, unlike the fixture's helper, so that a body such as x=1 can be sent under a
    /// JSON content type.
    /// </summary>
    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Reads the peak resident memory that Linux keeps for this process. From a line like "VmHWM:
    /// 123456 kB" the slice drops the six-character label, and the trimmed text up to the first
    /// space is 123456. It needs the /proc file system and throws where that is absent.
    /// </summary>
    private static long PeakResidentKib() =>
        long.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))[6..].Trim().Split(' ')[0],
            System.Globalization.CultureInfo.InvariantCulture);
}
