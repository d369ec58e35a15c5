using Batik.App.Catalogue;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.ARDraw;

/// <summary>The tracing scene's guide panel: the chosen motif's name and picture.</summary>
public sealed class ARDrawSceneController : Component
{
    public Text? titleText;
    public Image? previewImage;

    /// <summary>The storage client the preview is loaded through (set by the scene).</summary>
    public SupabaseStorage? storage;

    /// <summary>The motif's picture once loaded: the guide shows it and the result panel draws its lines.</summary>
    public Batik.Engine.Imaging.Picture? ReferencePicture { get; private set; }

    protected override void Start()
    {
        if (titleText is not null) titleText.Value = SelectedBatikData.Nama ?? "";
        if (string.IsNullOrEmpty(SelectedBatikData.ImageUrl) || previewImage is null) return;
        StartCoroutine((storage ?? SupabaseStorage.Instance).LoadSprite(SelectedBatikData.ImageUrl,
            sprite =>
            {
                ReferencePicture = sprite.Texture;
                if (previewImage.IsAlive) previewImage.Sprite = sprite.Texture;
            },
            error => Log.Warning("Gagal load preview image: " + error)));
    }
}
