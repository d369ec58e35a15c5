/*
 * Tests the two upload components and their preview controllers on a canvas that the start scene
 * builds. The scene callback fills the fields that the tests read, so they are usable only after
 * InitializeAsync. One test follows the preview through setting and clearing a picture, the other
 * takes the upload routines through a refusal and a real upload.
 */
using Batik.App.Backend;
using Batik.App.Storage;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;
using Batik.Testing;

namespace Batik.App.Tests.Storage;

public sealed class UploadComponentTests : LiveAppTest
{
    private CloudinaryUploader _uploader = null!;
    private CloudinaryUploader2 _uploader2 = null!;
    private RawImage _view = null!, _view2 = null!;

    protected override bool WithCatalogue => false;

    protected override Action<Scene> StartScene => _ =>
        {
            var canvas = UiFactory.Canvas("MainCanvas", new UiTheme());
            _view = UiFactory.RawImage(canvas.Transform, "Preview");
            _view2 = UiFactory.RawImage(canvas.Transform, "Preview2");
            var preview = canvas.GameObject.AddComponent<ImagePreviewController>();
            preview.imagePreview = _view;
            var preview2 = canvas.GameObject.AddComponent<ImagePreviewController2>();
            preview2.imagePreview = _view2;
            _uploader = canvas.GameObject.AddComponent<CloudinaryUploader>();
            _uploader.previewUI = preview;
            _uploader.previewImage = _view;
            _uploader2 = canvas.GameObject.AddComponent<CloudinaryUploader2>();
            _uploader2.previewUI2 = preview2;
        };

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Lets the new components run their first frames; the preview test expects the view to be
        // hidden already when it begins.
        App.Host.Step(2);
    }

    [Fact]
    public void PreviewIsHiddenUntilAPictureIsSetAndHiddenAgainWhenCleared()
    {
        Assert.False(_view.GameObject.ActiveSelf);
        byte[] jpeg = TestPictures.Jpeg(30, 20);
        _uploader.SetPreview(jpeg);
        Assert.True(_view.GameObject.ActiveSelf);
        // The view must show the uploader's own texture object, not a copy of it.
        Assert.Same(_uploader.previewTexture, _view.Picture);
        Assert.Equal((30, 20), (_uploader.previewTexture!.Width, _uploader.previewTexture.Height));
        // Clearing leaves the view with alpha 0, so setting a picture has to bring back an opaque
        // tint or it would stay invisible.
        Assert.Equal(Color32.White, _view.Color);

        _uploader2.SetPreview(jpeg);
        Assert.True(_view2.GameObject.ActiveSelf);
        _uploader2.previewUI2!.ClearImage2();
        Assert.False(_view2.GameObject.ActiveSelf);
        Assert.Null(_view2.Picture);
        Assert.Equal(0, _view2.Color.A);
    }

    [Fact]
    public void UploadWithoutBytesFailsOnceAndAGeneratedPathIsAGuidUnderTheFolder()
    {
        var errors = new List<string>();
        // Nobody is signed in yet, so this message also shows that the empty check comes before
        // the need for a ticket. The list would reveal a second error call.
        _uploader.StartCoroutine(_uploader.UploadImage([], "motifs/x.png", _ => Assert.Fail("no success expected"), errors.Add));
        App.Host.Step(3);
        Assert.Equal(["Image bytes kosong."], errors);

        int answers = 0;
        GameBackendClient.Instance.RegisterPlayFabUser("guest@batik.id", "rahasia-123", "guest", _ => answers++, _ => answers++);
        Assert.True(App.Host.RunUntil(() => answers > 0, 20));
        // Has to be set before the upload starts, because this overload takes no path and builds
        // one from the folder. An account without a role may write under submissions/.
        _uploader2.uploadFolder = "submissions";
        string? stored = null;
        _uploader2.StartCoroutine(_uploader2.UploadImage(TestPictures.Png(), p => stored = p, e => Assert.Fail(e)));
        Assert.True(App.Host.RunUntil(() => stored != null, 20));
        // 32 hex digits without hyphens are a GUID in "N" format.
        Assert.Matches("^submissions/[0-9a-f]{32}\\.png$", stored);
        Assert.Equal(stored, Assert.Single(Services.StorageRecords()).Path);
        Assert.True(App.Host.LogContains("🌟 Path dari Supabase: " + stored));
    }
}
