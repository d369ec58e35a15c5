using System.Collections;
using System.Globalization;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Json;
using Batik.Engine.UI;

namespace Batik.App.Catalogue;

/// <summary>
/// The lobby's AR motif list: one tile per catalogue motif (as stored, no overrides) with the player's stars.
/// A tap hands the motif to the AR scan scene and opens it.
/// </summary>
public sealed class AR_BatikListLoader : ContextComponent
{
    private const string Tag = "[AR_BatikListLoader] ";

    /// <summary>Told on the summary line when the list could not be read; showing the list again tries again.</summary>
    // Both fit the one summary line of the header.
    public const string LoadFailedMessage = "Motif belum termuat. Tutup, lalu buka lagi.";

    public const string LoadingMessage = "Memuat motif…";

    /// <summary>Told on the summary line while some tiles have no picture because it could not be loaded; showing the list again tries them again.</summary>
    public const string PicturesFailedMessage = "Gambar belum termuat. Tutup, lalu buka lagi.";

    /// <summary>Container of the tiles.</summary>
    public Transform? content;

    /// <summary>Template of one tile; it may sit anywhere, it is never removed as a tile.</summary>
    public AR_BatikItemUI? itemTemplate;

    public string titleDataKey = CatalogueJson.TitleDataKey;

    /// <summary>The motifs shown, in catalogue order.</summary>
    public List<MotifItem> motifList = new();

    /// <summary>Optional line under the title: how many motifs there are, or that none are.</summary>
    public Text? summaryText;

    private readonly List<AR_BatikItemUI> _tiles = new();

    // Routines cannot run on a hidden panel: tiles built meanwhile load their pictures when it is shown.
    private readonly List<(AR_BatikItemUI Tile, string Url)> _picturesOnShow = new();

    // Loads in flight; each carries its own token so a load that outlives a hide and show is told apart from its restart.
    private readonly List<(AR_BatikItemUI Tile, string Url, object Token)> _picturesLoading = new();

    // Tiles whose picture could not be loaded: the summary says so and the next showing tries them again.
    private readonly List<(AR_BatikItemUI Tile, string Url)> _picturesFailed = new();

    /// <summary>The tiles of the last build, in catalogue order.</summary>
    public IReadOnlyList<AR_BatikItemUI> Tiles => _tiles;

    /// <summary>Number of builds so far (tests and the lobby wait on it).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Picture loads not finished yet.</summary>
    public int PendingPictures => _picturesLoading.Count;

    protected override void Start()
    {
        _started = true;
        StartCoroutine(LoadWhenSignedIn());
    }

    // Set when a load failed with no tiles to show: the next showing of the panel loads again.
    private bool _reloadOnShow;

    // Whether the wait for a sign-in has ended in a load: hiding the panel ends the waiting routine, so showing it
    // again before that starts the wait anew (else the list would stay on "loading" for the next player).
    private bool _started, _loadRequested;

    protected override void OnEnable()
    {
        if (_started && !_loadRequested) StartCoroutine(LoadWhenSignedIn());
        if (_reloadOnShow)
        {
            _reloadOnShow = false;
            if (summaryText != null) summaryText.Value = LoadingMessage;
            LoadMotifList();
        }
        var waiting = _picturesOnShow.Concat(_picturesFailed).ToArray();
        _picturesOnShow.Clear();
        if (_picturesFailed.Count > 0)
        {
            foreach (var (tile, _) in _picturesFailed) tile.ShowPictureMissing(false);
            _picturesFailed.Clear();
            ShowSummary();
        }
        foreach (var (tile, url) in waiting)
            if (tile.IsAlive && tile.GameObject.IsAlive) StartCoroutine(LoadPicture(tile, url));
    }

    // Hiding the panel (the lobby hides the canvases while it signs the player in again) ends its routines
    // mid-download without their finally blocks: those tiles load again when it is shown.
    protected override void OnDisable()
    {
        foreach (var (tile, url, _) in _picturesLoading) _picturesOnShow.Add((tile, url));
        _picturesLoading.Clear();
    }

    private IEnumerator LoadWhenSignedIn()
    {
        if (!Context.Backend.IsClientLoggedIn())
        {
            // Once, not per frame: a player who takes a minute to sign in would flood the log.
            Log.Info(Tag + "WAITING LOGIN...");
            while (!Context.Backend.IsClientLoggedIn()) yield return null;
        }
        Log.Info(Tag + "LOGIN READY → LOAD MOTIF");
        LoadMotifList();
    }

    /// <summary>Reads the player's user data and the catalogue again and rebuilds every tile.</summary>
    public void LoadMotifList()
    {
        _loadRequested = true;
        Context.Backend.GetUserData(userData =>
        {
            if (!IsAlive) return;
            Log.Info(Tag + "USER DATA LOADED");
            Context.Backend.GetTitleData(new[] { titleDataKey }, titleData =>
            {
                if (!IsAlive) return;
                Log.Info(Tag + "TITLE DATA LOADED");
                Build(userData, titleData);
            }, OnBackendError);
        }, OnBackendError);
    }

    private void OnBackendError(BackendError error)
    {
        if (!IsAlive) return;
        Log.Error(Tag + error.GenerateErrorReport());
        ClearLoadingLine();
    }

    // The tiles stay as they were; with none, the "loading" line that would never end becomes the reason and a way on.
    private void ClearLoadingLine()
    {
        if (_tiles.Count > 0) return;
        _reloadOnShow = true;
        if (summaryText != null) summaryText.Value = LoadFailedMessage;
    }

    private void Build(GetUserDataResult userData, Dictionary<string, string> titleData)
    {
        if (!titleData.TryGetValue(titleDataKey, out var text))
        {
            ClearLoadingLine();
            return;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning(Tag + "TitleData " + titleDataKey + " kosong");
            ClearLoadingLine();
            return;
        }
        if (!JsonRecords.TryFromJson(text, out MotifWrapper wrapper, out string parseError))
        {
            Log.Error(Tag + "Gagal parse " + titleDataKey + ": " + parseError);
            ClearLoadingLine();
            return;
        }
        if (wrapper.items == null) return;
        if (content == null || itemTemplate == null)
        {
            Log.Error(Tag + (content == null ? "content" : "itemTemplate") + " belum diisi");
            return;
        }

        RemoveTiles();
        foreach (var motif in wrapper.items)
        {
            if (motif == null) continue;
            motifList.Add(motif);
            var tile = GameObject.Instantiate(itemTemplate, content);
            tile.GameObject.Name = "ARBatik_Item_" + motif.batikId;
            tile.GameObject.SetActive(true);
            tile.Setup(motif, null, OnMotifClicked);
            int stars = ReadStars(userData, motif.batikId);
            tile.SetStars(stars);
            Log.Info(Tag + "SET STAR UI: " + motif.nama + " | " + motif.batikId + " = " + stars.ToString(CultureInfo.InvariantCulture));
            _tiles.Add(tile);
            if (IsActiveAndEnabled) StartCoroutine(LoadPicture(tile, motif.imageUrl));
            else _picturesOnShow.Add((tile, motif.imageUrl));
        }
        BuildCount++;
        ShowSummary();
    }

    private static int ReadStars(GetUserDataResult userData, string batikId)
    {
        string key = MotifProgress.StarKey(batikId);
        if (userData.Data != null && userData.Data.TryGetValue(key, out var record))
        {
            string value = record?.Value ?? "";
            Log.Info(Tag + "STAR FROM PLAYFAB: " + key + " = " + value);
            return MotifProgress.ParseStars(value);
        }
        Log.Info(Tag + "STAR NOT FOUND: " + key);
        return 0;
    }

    private IEnumerator LoadPicture(AR_BatikItemUI tile, string url)
    {
        var loading = (tile, url, new object());
        _picturesLoading.Add(loading);
        Picture? downloaded = null;
        string error = "";
        try
        {
            yield return SupabaseStorage.Instance.LoadTexture(url, p => downloaded = p, e => error = e);
        }
        finally
        {
            _picturesLoading.Remove(loading);
        }
        if (downloaded == null)
        {
            Log.Warning(Tag + "IMAGE LOAD FAIL: " + url + " | " + error);
            if (!tile.IsAlive || !tile.GameObject.IsAlive) yield break;
            _picturesFailed.Add((tile, url));
            tile.ShowPictureMissing(true);
            ShowSummary();
            yield break;
        }
        if (!tile.IsAlive || !tile.GameObject.IsAlive)
        {
            // The list was rebuilt meanwhile: the picture is dropped here and the new tiles load their own.
            Log.Info(Tag + "Tile sudah tidak ada, gambar dibuang: " + tile.batikId);
            yield break;
        }
        tile.SetImage(MotifPicture.NormaliseRgb(downloaded));
    }

    /// <summary>Selects a motif for AR and opens the scan scene.</summary>
    public void OnMotifClicked(string batikId)
    {
        var motif = motifList.FirstOrDefault(m => m.batikId == batikId);
        if (motif == null)
        {
            Log.Warning(Tag + "Motif tidak ditemukan: " + batikId);
            return;
        }
        SelectedBatikData.Set(motif);
        SelectedBatikSession.CurrentMotif = motif.CopyForSelection();
        Log.Info(Tag + "selected.batikId = " + SelectedBatikData.BatikId);
        Log.Info(Tag + "selected.nama = " + SelectedBatikData.Nama);
        Log.Info(Tag + "selected.imageUrl = " + SelectedBatikData.ImageUrl);
        Log.Info(Tag + "selected.arTriggerUrl = " + SelectedBatikData.ArTriggerUrl);
        Log.Info(Tag + "Session set = " + motif.nama + " (" + motif.batikId + ")");
        SceneManager.LoadScene(SceneNames.ArScan);
    }

    /// <summary>Empties the list and removes every tile.</summary>
    public void ResetBatikListUI()
    {
        RemoveTiles();
        ShowSummary();
        Log.Info(Tag + "Batik list UI cleared");
    }

    private void RemoveTiles()
    {
        motifList.Clear();
        _tiles.Clear();
        _picturesOnShow.Clear();
        _picturesFailed.Clear();
        if (content == null) return;
        foreach (var child in content.Children.ToArray())
            if (itemTemplate == null || child.GameObject != itemTemplate.GameObject) GameObject.Destroy(child.GameObject);
    }

    private void ShowSummary()
    {
        if (summaryText == null) return;
        summaryText.Value = motifList.Count == 0 ? "Belum ada motif untuk dipindai"
            : _picturesFailed.Count > 0 ? PicturesFailedMessage
            : motifList.Count.ToString(CultureInfo.InvariantCulture) + " motif · ketuk satu untuk mulai memindai";
    }
}
