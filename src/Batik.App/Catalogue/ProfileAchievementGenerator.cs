using System.Collections;
using System.Globalization;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Json;
using Batik.Engine.UI;

namespace Batik.App.Catalogue;

/// <summary>
/// The profile's achievements board: a tile per catalogue motif as this account sees it (its own overrides
/// applied), unlocked once the player has a "played_" record for the motif. Rebuilt each time it is shown.
/// </summary>
public sealed class ProfileAchievementGenerator : ContextComponent
{
    private const string Tag = "[ProfileAchievementGenerator] ";
    public const string OVERRIDE_KEY = ArtistOverrides.UserDataKey;

    /// <summary>Container of the tiles.</summary>
    public Transform? contentParent;

    /// <summary>Template object of one tile, carrying an <see cref="AchievementItemUI"/>.</summary>
    public GameObject? itemTemplate;

    public string titleDataKey = CatalogueJson.TitleDataKey;

    /// <summary>The account's own corrections in use; empty until user data is read.</summary>
    public ArtistOverrides overrides = new();

    /// <summary>Optional line under the title: how many motifs are unlocked.</summary>
    public Text? summaryText;

    /// <summary>Optional bar filled by the unlocked share of the motifs.</summary>
    public Image? progressFill;

    /// <summary>The bar's track; hidden while the progress is unknown, since an empty bar would say "none yet".</summary>
    public GameObject? progressTrack;

    private readonly List<AchievementItemUI> _tiles = new();
    private int _refresh;

    public IReadOnlyList<AchievementItemUI> Tiles => _tiles;

    /// <summary>Number of boards built so far (tests and the lobby wait on it).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Picture loads not finished yet.</summary>
    public int PendingPictures { get; private set; }

    protected override void OnEnable() => RefreshAchievementList();

    // Hiding the board stops its picture routines; the next show rebuilds and loads them again.
    protected override void OnDisable() => PendingPictures = 0;

    public void RefreshAchievementList()
    {
        if (!HasParts()) return;
        RemoveTiles();
        // Only the latest refresh builds: an earlier one still in flight would add a second set of tiles.
        int refresh = ++_refresh;
        Context.Backend.GetUserData(
            result => { if (IsCurrent(refresh)) OnUserData(result, refresh); },
            error => { if (IsCurrent(refresh)) OnUserDataError(error, refresh); });
    }

    private bool IsCurrent(int refresh) => IsAlive && refresh == _refresh;

    private bool HasParts()
    {
        if (contentParent != null && itemTemplate != null) return true;
        Log.Error(Tag + (contentParent == null ? "contentParent" : "itemTemplate") + " belum diisi");
        return false;
    }

    private void OnUserData(GetUserDataResult userData, int refresh)
    {
        overrides = ArtistOverrides.FromUserDataValue(userData.Data.GetValueOrDefault(OVERRIDE_KEY)?.Value);
        Context.Backend.GetTitleData(new[] { titleDataKey },
            data => { if (IsCurrent(refresh)) Build(data, userData); },
            error => { if (IsAlive) Log.Error(Tag + "GetTitleData error: " + error.GenerateErrorReport()); });
    }

    /// <summary>Without the player's data the board still shows the catalogue, every tile locked.</summary>
    public void OnUserDataError(BackendError error)
    {
        if (HasParts()) OnUserDataError(error, ++_refresh);
    }

    private void OnUserDataError(BackendError error, int refresh)
    {
        Log.Error(Tag + "GetUserData error: " + error.GenerateErrorReport());
        RemoveTiles();
        Context.Backend.GetTitleData(new[] { titleDataKey },
            data => { if (IsCurrent(refresh)) Build(data, null); },
            e => { if (IsAlive) Log.Error(Tag + "GetTitleData error: " + e.GenerateErrorReport()); });
    }

    /// <summary>Builds the tiles; <paramref name="userData"/> is null for the plain board of a failed user-data read.</summary>
    private void Build(Dictionary<string, string> titleData, GetUserDataResult? userData)
    {
        bool plain = userData == null;
        if (!titleData.TryGetValue(titleDataKey, out var raw) || string.IsNullOrEmpty(raw))
        {
            Log.Warning(Tag + "TitleData " + titleDataKey + " kosong / belum ada.");
            return;
        }
        var entries = ParseMotifList(raw);
        if (entries.Count == 0)
        {
            if (!plain) Log.Warning(Tag + "Parse berhasil tapi list kosong. Cek format JSON " + titleDataKey + ".");
            return;
        }

        int unlocked = 0;
        foreach (var source in entries)
        {
            var entry = plain ? source : Corrected(source);
            if (entry == null) continue;
            var go = GameObject.Instantiate(itemTemplate!, contentParent);
            go.Name = "Achievement_Item_" + entry.batikId;
            go.SetActive(true);
            var tile = go.GetComponent<AchievementItemUI>();
            if (tile == null)
            {
                if (!plain) Log.Error(Tag + "Template tidak punya AchievementItemUI");
                GameObject.Destroy(go);
                continue;
            }
            tile.batikId = entry.batikId;
            tile.SetName(entry.nama);
            // Unknown progress is shown as locked rather than as whatever the template happens to show.
            bool locked = plain || !userData!.Data.ContainsKey(MotifProgress.PlayedKey(entry.batikId));
            tile.SetLocked(locked);
            if (!locked) unlocked++;
            _tiles.Add(tile);
            if (!string.IsNullOrEmpty(entry.imageUrl)) StartCoroutine(LoadPicture(tile, entry.imageUrl));
        }
        BuildCount++;
        ShowSummary(unlocked, plain);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            plain ? Tag + "Achievement spawned (TitleData only fallback): {0}" : Tag + "Achievement spawned (TitleData + Overrides): {0}", _tiles.Count));
    }

    /// <summary>The entry as this account sees it, or null when the account deleted it.</summary>
    private BatikEntry? Corrected(BatikEntry e)
    {
        var image = overrides.GetOverrideImage(e.batikId);
        if (overrides.IsDeleted(e.batikId)) return null;
        var desc = overrides.GetOverrideDesc(e.batikId);
        return new BatikEntry
        {
            batikId = e.batikId, nama = e.nama, artistId = e.artistId, createdAt = e.createdAt,
            imageUrl = string.IsNullOrEmpty(image) ? e.imageUrl : image,
            deskripsi = string.IsNullOrEmpty(desc) ? e.deskripsi : desc,
        };
    }

    /// <summary>Catalogue text to entries: the object form, or a bare array of motifs; anything else gives none.</summary>
    public static List<BatikEntry> ParseMotifList(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return new List<BatikEntry>();
        string trimmed = raw.TrimStart();
        string json;
        if (trimmed.StartsWith('{')) json = raw;
        else if (trimmed.StartsWith('[')) json = "{\"items\":" + raw + "}";
        else
        {
            Log.Error(Tag + "Format MOTIF_LIST tidak dikenali. Harus mulai dengan '{' atau '['. RAW: " + raw);
            return new List<BatikEntry>();
        }
        BatikListWrapper? wrapper;
        try
        {
            wrapper = JsonRecords.FromJson<BatikListWrapper>(json);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error(Tag + "Exception saat parse MOTIF_LIST: " + e.Message + "\nRAW: " + raw);
            return new List<BatikEntry>();
        }
        if (wrapper?.items == null)
        {
            Log.Error(Tag + "Parse JSON berhasil tapi wrapper/items null. RAW: " + raw);
            return new List<BatikEntry>();
        }
        return wrapper.items.Where(e => e != null).ToList();
    }

    private IEnumerator LoadPicture(AchievementItemUI tile, string url)
    {
        PendingPictures++;
        LoadedSprite? sprite = null;
        string error = "";
        try
        {
            yield return SupabaseStorage.Instance.LoadSprite(url, s => sprite = s, e => error = e);
        }
        finally
        {
            PendingPictures--;
        }
        if (sprite == null)
        {
            Log.Warning(Tag + "Gagal load image: " + url + " | " + error);
            yield break;
        }
        // A tile of an earlier build: drop the picture, the new tile loads its own.
        if (!tile.IsAlive || !tile.GameObject.IsAlive) yield break;
        tile.SetImage(sprite);
    }

    private void RemoveTiles()
    {
        _tiles.Clear();
        if (contentParent == null) return;
        for (int i = contentParent.ChildCount - 1; i >= 0; i--)
        {
            var child = contentParent.GetChild(i).GameObject;
            if (child != itemTemplate) GameObject.Destroy(child);
        }
    }

    private void ShowSummary(int unlocked, bool plain)
    {
        if (progressFill != null) progressFill.FillAmount = _tiles.Count == 0 ? 0 : unlocked / (float)_tiles.Count;
        progressTrack?.SetActive(!plain);
        if (summaryText == null) return;
        var inv = CultureInfo.InvariantCulture;
        summaryText.Value = plain
            ? _tiles.Count.ToString(inv) + " motif · kemajuan belum dapat dimuat"
            : unlocked.ToString(inv) + " dari " + _tiles.Count.ToString(inv) + " motif terbuka";
    }
}
