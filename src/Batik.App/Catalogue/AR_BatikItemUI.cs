using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Catalogue;

/// <summary>One tile of the AR motif list: picture, name, the player's stars, and a tap that reports its motif.</summary>
public sealed class AR_BatikItemUI : Component
{
    public const string PictureLoadingNote = "Memuat gambar…";
    public const string PictureMissingNote = "Gambar belum termuat";

    public Image? motifImage;

    /// <summary>The line under the picture until it arrives: loading, or that it could not be loaded.</summary>
    public Text? pictureNote;
    public Text? motifTitle;
    public Button? itemButton;

    /// <summary>The filled star marks, in order; five show every star value.</summary>
    public List<GameObject> starsFilled = new();

    public string batikId = "";
    public Action<string>? onClick;

    /// <summary>Stars currently shown (after clamping).</summary>
    public int StarsShown { get; private set; }

    public void Setup(MotifItem data, Picture? sprite, Action<string>? clickCallback)
    {
        batikId = data.batikId;
        onClick = clickCallback;
        if (motifTitle != null) motifTitle.Value = data.nama;
        if (sprite != null) SetImage(sprite);
        if (itemButton != null)
        {
            itemButton.OnClick.RemoveAllListeners();
            itemButton.OnClick.AddListener(() =>
            {
                Log.Info("[AR_BatikItemUI] Klik item batikId = " + batikId);
                onClick?.Invoke(batikId);
            });
        }
        SetStars(0);
    }

    public void SetImage(Picture? sprite)
    {
        if (motifImage == null || sprite == null) return;
        motifImage.Sprite = sprite;
        // The empty picture is drawn see-through so the frame's placeholder shows until a picture arrives.
        motifImage.Color = Color32.White;
    }

    public void ShowPictureMissing(bool missing)
    {
        if (pictureNote != null) pictureNote.Value = missing ? PictureMissingNote : PictureLoadingNote;
    }

    public void SetStars(int starCount)
    {
        StarsShown = Math.Clamp(starCount, 0, starsFilled.Count);
        foreach (var mark in starsFilled) mark?.SetActive(false);
        for (int i = 0; i < StarsShown; i++) starsFilled[i]?.SetActive(true);
    }
}
