/*
 * Drives the storage client's coroutines from end to end against the live test services, then
 * checks its URL joining and content-type rules on plain strings. The tests that call the services
 * hand a routine to Run, which starts it on the client, steps the host until a callback fires and
 * returns the counted answers. Where a call needs a session ticket or a role, SignIn has to come
 * first. The failure cases share one theory, and the scene test checks that a single client
 * survives a second scene.
 */
using Batik.App.Backend;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Testing;

namespace Batik.App.Tests.Storage;

public sealed class SupabaseStorageTests : LiveAppTest
{
    /// <summary>
    /// The failure theory asserts that storage holds no records at all, so nothing may be put there
    /// before a test.
    /// </summary>
    protected override bool WithCatalogue => false;

    /// <summary>
    /// Looked up at each use: the client is created on demand at the first access, as the log line
    /// asserted in the round-trip test shows.
    /// </summary>
    private SupabaseStorage Storage => SupabaseStorage.Instance;

    /// <summary>
    /// Counts the callbacks instead of setting flags, so that a repeated answer stays visible.
    /// </summary>
    private sealed class Outcome<T>
    {
        public int Successes, Errors;
        public T? Value;
        public string? Error;
        /// <summary>
        /// One success followed by one error gives 2, which Run rejects.
        /// </summary>
        public int Answers => Successes + Errors;
    }

    /// <summary>Starts one storage routine and waits for its answer; then a few frames more, to catch a second callback.</summary>
    private Outcome<T> Run<T>(Func<Action<T>, Action<string>, System.Collections.IEnumerator> operation)
    {
        var outcome = new Outcome<T>();
        Storage.StartCoroutine(operation(v => { outcome.Value = v; outcome.Successes++; }, e => { outcome.Error = e; outcome.Errors++; }));
        Assert.True(App.Host.RunUntil(() => outcome.Answers > 0, 20), "no answer");
        App.Host.Step(5);
        // Successes and errors count together, so a routine that reports both fails here, just
        // like one that reports the same result twice.
        Assert.Equal(1, outcome.Answers);
        return outcome;
    }

    private void SignIn(string email, string? role = null)
    {
        int answers = 0;
        GameBackendClient.Instance.RegisterPlayFabUser(email, "rahasia-123", email.Split('@')[0], _ => answers++, e => Assert.Fail(e.ErrorMessage));
        Assert.True(App.Host.RunUntil(() => answers > 0, 20));
        Assert.True(GameBackendClient.Instance.IsSignedIn);
        // Roles are granted to registered accounts only.
        if (role != null) Services.Grant(email, role);
    }

    [Fact]
    public void UploadedPictureComesBackThroughLoadTextureAndLoadSprite()
    {
        // Writing under motifs/ needs the artist role; the GuestMotif case below shows the 403
        // that an account without it gets.
        SignIn("sari@batik.id", "Batik Artist");
        var source = TestPictures.Gradient(64, 48);
        string path = "motifs/" + Guid.NewGuid().ToString("N") + ".png";

        var upload = Run<string>((ok, err) => Storage.UploadBytes(PictureCodec.EncodePng(source), path, ok, err));
        Assert.Null(upload.Error);
        // The upload answers with the storage path, not with a signed address, and that same path
        // is what the two loads take.
        Assert.Equal(path, upload.Value);

        var texture = Run<Picture>((ok, err) => Storage.LoadTexture(path, ok, err));
        Assert.Null(texture.Error);
        Assert.Equal((64, 48), (texture.Value!.Width, texture.Value.Height));
        // PNG is lossless, so the pixels must match exactly, not just nearly.
        Assert.Equal(source.Pixels, texture.Value.Pixels);

        var sprite = Run<LoadedSprite>((ok, err) => Storage.LoadSprite(path, ok, err));
        Assert.Equal(new Batik.Engine.Rendering.Rect(0, 0, 64, 48), sprite.Value!.Rect);
        // The typed local also makes the compiler check that a LoadedSprite can be used where a
        // Picture is expected.
        Batik.Engine.Imaging.Picture asPicture = sprite.Value;
        Assert.Equal(source.Pixels, asPicture.Pixels);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Value.Pivot);
        Assert.True(App.Host.LogContains("[SupabaseStorage] Auto-created instance."));
    }

    [Fact]
    public void AFullWebAddressIsDownloadedWithoutSignIn()
    {
        // The account is needed only to store the picture and to have its address signed; the
        // second half of the test runs without it.
        SignIn("sari@batik.id", "Batik Artist");
        byte[] jpeg = TestPictures.Jpeg(20, 10);
        Assert.Null(Run<string>((ok, err) => Storage.UploadBytes(jpeg, "motifs/legacy.jpg", ok, err)).Error);
        string absolute = Run<string>((ok, err) => Storage.ResolveToHttpUrl("motifs/legacy.jpg", ok, err)).Value!;
        Assert.StartsWith(Services.Endpoints.Storage + "/object/sign/custom-batik/motifs/legacy.jpg?", absolute);

        // Dropping the session proves that the steps below need no ticket: a full address comes
        // back unchanged and is downloaded directly.
        GameBackendClient.Instance.ForgetAllCredentials();
        Assert.Equal(absolute, Run<string>((ok, err) => Storage.ResolveToHttpUrl(absolute, ok, err)).Value);
        var texture = Run<Picture>((ok, err) => Storage.LoadTexture(absolute, ok, err));
        // JPEG is lossy, so only the size is compared.
        Assert.Equal((20, 10), (texture.Value!.Width, texture.Value.Height));
    }

    public enum Failure { SignedOut, NotConfigured, WrongKey, GuestMotif, NotAPicture, EmptyReference, MissingObject, Unreachable }

    /// <summary>
    /// Each text is matched as a prefix. The GuestMotif row stops after the "error" key, so the
    /// server's own wording of the refusal may change.
    /// </summary>
    [Theory]
    [InlineData(Failure.SignedOut, "No PlayFab session ticket (user not logged in yet).")]
    [InlineData(Failure.NotConfigured, "SupabaseStorage not configured (supabaseUrl/anonKey empty).")]
    [InlineData(Failure.WrongKey, "get-upload-url failed: HTTP/1.1 401 Unauthorized | {\"error\":\"missing or wrong API key\"}")]
    [InlineData(Failure.GuestMotif, "get-upload-url failed: HTTP/1.1 403 Forbidden | {\"error\":")]
    [InlineData(Failure.NotAPicture, "Upload failed: HTTP/1.1 415 Unsupported Media Type | {\"error\":\"the body must be a PNG, JPEG or WebP picture\"}")]
    [InlineData(Failure.EmptyReference, "Empty path/url")]
    [InlineData(Failure.MissingObject, "get-download-url failed: HTTP/1.1 404 Not Found | {\"error\":\"object not found\"}")]
    [InlineData(Failure.Unreachable, "Download failed: Cannot connect to destination host")]
    public void EachFailureReachesTheErrorCallbackExactlyOnce(Failure failure, string message)
    {
        // Three cases run without an account. NotConfigured still gets the configuration message
        // rather than the ticket one, so the client must check its settings before the ticket.
        // Unreachable uses a full address, which needs no ticket.
        if (failure is not (Failure.SignedOut or Failure.NotConfigured or Failure.Unreachable)) SignIn("budi@batik.id");
        if (failure == Failure.NotConfigured) ServiceEndpoints.Current = new ServiceEndpoints();
        if (failure == Failure.WrongKey) StorageSettings.ApiKey = "not-the-key";
        byte[] png = TestPictures.Png();

        // Only the matching arm is evaluated, so each case starts a single operation. WrongKey
        // uploads under submissions/, where the role plays no part, so the key alone causes the
        // refusal.
        Outcome<string> outcome = failure switch
        {
            Failure.SignedOut or Failure.NotConfigured or Failure.WrongKey or Failure.GuestMotif =>
                Run<string>((ok, err) => Storage.UploadBytes(png, failure == Failure.GuestMotif ? "motifs/x.png" : "submissions/x.png", ok, err)),
            Failure.NotAPicture => Run<string>((ok, err) => Storage.UploadBytes("bukan gambar"u8.ToArray(), "submissions/x.png", ok, err)),
            Failure.EmptyReference => Texture(""),
            Failure.MissingObject => Texture("motifs/none.png"),
            // Port 1 on loopback: nothing listens there.
            _ => Texture("http://127.0.0.1:1/x.png"),
        };
        Assert.Equal(0, outcome.Successes);
        Assert.StartsWith(message, outcome.Error);
        // A failed operation must not leave a record behind either.
        Assert.Empty(Services.StorageRecords());
    }

    /// <summary>
    /// Copies the counts and the error into an Outcome&lt;string&gt;, so that loads and uploads
    /// give the switch above one type; the picture itself is dropped.
    /// </summary>
    private Outcome<string> Texture(string reference)
    {
        var picture = Run<Picture>((ok, err) => Storage.LoadTexture(reference, ok, err));
        return new Outcome<string> { Successes = picture.Successes, Errors = picture.Errors, Error = picture.Error };
    }

    /// <summary>
    /// Both scenes bring their own client. The first has to outlive its scene and the second has to
    /// give way, and the different addresses tell which one is left.
    /// </summary>
    [Fact]
    public void ASecondStorageClientInALaterSceneDestroysItselfLeavingOne()
    {
        SceneRegistry.Register("Storage_First", _ => new GameObject("SupabaseStorage").AddComponent<SupabaseStorage>().supabaseUrl = "http://first");
        SceneRegistry.Register("Storage_Second", _ => new GameObject("SupabaseStorage").AddComponent<SupabaseStorage>().supabaseUrl = "http://second");
        App.Host.LoadScene("Storage_First");
        App.Host.Step(2);
        App.Host.LoadScene("Storage_Second");
        // Gives the second client frames in which to notice the first and be destroyed before the
        // objects are counted.
        App.Host.Step(2);

        var alive = GameObject.FindObjectsOfType<SupabaseStorage>();
        Assert.Single(alive);
        Assert.Same(alive[0], SupabaseStorage.Instance);
        Assert.Equal("http://first", alive[0].supabaseUrl);
    }

    [Theory]
    [InlineData("http://h/storage/", "/object/sign/x?t=1", "http://h/storage/object/sign/x?t=1")]
    [InlineData("http://h/storage//", "//object/x", "http://h/storage/object/x")]
    [InlineData("http://h/storage", "object/x", "http://h/storage/object/x")]
    [InlineData("http://h/storage", "https://cdn/x.png", "https://cdn/x.png")]
    [InlineData("http://h/storage", "", "")]
    public void RelativeSignedUrlsJoinTheProjectUrlWithOneSlash(string project, string url, string expected)
    {
        Storage.supabaseUrl = project;
        Assert.Equal(expected, Storage.ToAbsolute(url));
    }

    /// <summary>
    /// The extension is matched without regard to case. An unlisted one such as .gif falls back to
    /// image/png, while an empty path gives the generic binary type.
    /// </summary>
    [Theory]
    [InlineData("motifs/a.JPEG", "image/jpeg")]
    [InlineData("motifs/a.jpg", "image/jpeg")]
    [InlineData("motifs/a.webp", "image/webp")]
    [InlineData("motifs/a.gif", "image/png")]
    [InlineData("", "application/octet-stream")]
    public void ContentTypeFollowsTheRequestedPath(string path, string expected) =>
        Assert.Equal(expected, SupabaseStorage.GuessContentType(path));
}
