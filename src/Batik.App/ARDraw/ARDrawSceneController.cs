using System.Collections;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.ARDraw;

/// <summary>The tracing scene's guide panel: the chosen motif's name and picture.</summary>
public sealed class ARDrawSceneController : ContextComponent
{
    public Text? titleText;
    public Image? previewImage;

    /// <summary>The storage client the preview is loaded through (set by the scene).</summary>
    public SupabaseStorage? storage;

    /// <summary>The motif's picture once loaded: the guide shows it and the result panel draws its lines.</summary>
    public Batik.Engine.Imaging.Picture? ReferencePicture { get; private set; }

    /// <summary>How long the preview waits for a sign-in still under way (the scene opened on its own signs in as a guest).</summary>
    public float signInWaitSeconds = 20f;

    protected override void Start()
    {
        if (titleText is not null) titleText.Value = SelectedBatikData.Nama ?? "";
        if (string.IsNullOrEmpty(SelectedBatikData.ImageUrl) || previewImage is null) return;
        StartCoroutine(LoadPreview(previewImage));
    }

    private IEnumerator LoadPreview(Image preview)
    {
        // Motif pictures are handed out to signed-in players only.
        float waited = 0;
        while (!Context.Backend.IsSignedIn && waited < signInWaitSeconds)
        {
            waited += Batik.Engine.Time.DeltaTime;
            yield return null;
        }
        yield return (storage ?? SupabaseStorage.Instance).LoadSprite(SelectedBatikData.ImageUrl,
            sprite =>
            {
                ReferencePicture = sprite.Texture;
                if (!preview.IsAlive) return;
                preview.Sprite = sprite.Texture;
                preview.Color = Batik.Engine.Imaging.Color32.White;
            },
            error => Log.Warning("Gagal load preview image: " + error));
    }
}
