using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Catalogue;

/// <summary>One achievement tile: the motif picture, covered by the lock overlay until the motif is played.</summary>
public sealed class AchievementItemUI : Component
{
    public Image? motifImage;
    public GameObject? lockedOverlay;
    /// <summary>The motif's name on the lock overlay.</summary>
    public Text? lockedName;

    /// <summary>Optional mark shown on an unlocked tile.</summary>
    public GameObject? unlockedBadge;

    /// <summary>Optional caption with the motif's name, shown on an unlocked tile where the lock overlay no longer names it.</summary>
    public GameObject? unlockedCaption;
    public Text? unlockedName;

    public string batikId = "";

    public bool IsLocked => lockedOverlay is { ActiveSelf: true };

    public void SetLocked(bool locked)
    {
        lockedOverlay?.SetActive(locked);
        unlockedBadge?.SetActive(!locked);
        unlockedCaption?.SetActive(!locked);
    }

    public void SetName(string name)
    {
        if (lockedName != null) lockedName.Value = name ?? "";
        if (unlockedName != null) unlockedName.Value = name ?? "";
    }

    public void SetImage(Picture? picture)
    {
        if (motifImage == null || picture == null) return;
        motifImage.Sprite = picture;
        motifImage.Color = Color32.White;
    }
}
