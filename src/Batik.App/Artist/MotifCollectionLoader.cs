using System.Collections;
using System.Globalization;
using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Logging;
using Batik.Engine.Routines;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>
/// The collection board of a role canvas: the catalogue's motifs as picture tiles, with the account's
/// overrides applied, and the detail panel whose save and delete flows live in <see cref="MotifSaveFlow"/>
/// and <see cref="MotifDeleteFlow"/>. Every load starts a new generation and replies of older ones are
/// dropped, so a late answer can never bring back a motif that a newer load no longer lists.
/// </summary>
public abstract class MotifCollectionLoader : ContextComponent
{
    public Transform? content;
    public BatikItemUI? itemTemplate;
    public GameObject? collectionPage;
    public GameObject? detailPage;
    public BatikDetailUI? detailUI;
    /// <summary>"Memuat…", the empty-list note, or what went wrong.</summary>
    public Text? statusText;
    public string titleDataKey = CatalogueJson.TitleDataKey;
    public string myPlayFabId = "";

    /// <summary>
    /// An object that stays shown while the board's pages change; the save and delete flows and the detail
    /// panel's picture run on it, since this board is hidden while its detail page is open.
    /// </summary>
    public Component? runner;
    public SupabaseStorage? storage;
    /// <summary>The spreadsheet web app; empty uses the run's "sheet" address.</summary>
    public string sheetUrl = "";
    public int sheetTimeoutSeconds = SpreadsheetRequest.TimeoutSeconds;
    public CollectionFeedback feedback = new();

    public readonly Dictionary<string, Picture> spriteCache = new(StringComparer.Ordinal);
    public readonly List<MotifItem> shownMotifs = new();
    public MotifItem? _currentMotif;
    public BatikItemUI? _currentItemUI;
    public ArtistOverrides _overrides = new();

    public readonly ProcessTimer editTimer = new(), deleteTimer = new();
    private readonly List<BatikItemUI> _tiles = new();
    private readonly Dictionary<BatikItemUI, Coroutine> _imgJobs = new();
    private int _token;
    private Coroutine? _flow;
    // Per motif, the path a new picture went to before the catalogue and the overrides both took it.
    private readonly Dictionary<string, string> _picturesInFlight = new(StringComparer.Ordinal);

    public abstract CollectionTwin Twin { get; }

    public GameBackendClient Backend => Context.Backend;

    public string SheetUrl => sheetUrl.Length > 0 ? sheetUrl : Context.Endpoints.Sheet;

    /// <summary>The artist's board lists only the signed-in artist's motifs.</summary>
    protected abstract bool OnlyMine { get; }

    public IReadOnlyList<BatikItemUI> Tiles => _tiles;
    public bool IsLoading { get; private set; }
    public int BuildCount { get; private set; }
    public int PendingPictures => _imgJobs.Count;
    /// <summary>A save or delete is running; no other may start until it ends.</summary>
    public bool IsBusy => _flow is { IsDone: false };

    protected override void OnEnable()
    {
        Log.Warning(Twin.Tag + " ON ENABLE");
        Runner.StartCoroutine(PendingSheetWrites.Retry(SheetUrl, sheetTimeoutSeconds));
        Refresh();
    }

    protected override void OnDisable()
    {
        // Replies still in flight belong to an old generation from now on.
        _token++;
        IsLoading = false;
        StopPictureLoads();
    }

    /// <summary>Reloads the list; a load asked for while one runs replaces it.</summary>
    public void Refresh()
    {
        if (content == null || itemTemplate == null)
        {
            Log.Error(Twin.Tag + " content or itemTemplate missing");
            return;
        }
        // Before sign-in (the lobby is being built) there is nothing to list yet; a hidden board loads when shown.
        if (!Backend.IsSignedIn || !IsActiveAndEnabled) return;
        int generation = ++_token;
        IsLoading = true;
        Status("Memuat koleksi…");
        Log.Warning(Twin.Tag + " Load() called");
        Backend.GetAccountInfo(info =>
        {
            if (!Current(generation)) return;
            myPlayFabId = info.PlayFabId;
            StartCoroutine(OverridesThenCatalogue(generation));
        }, error => LoadFailed(generation, error));
    }

    public void Load() => Refresh();

    private IEnumerator OverridesThenCatalogue(int generation)
    {
        ArtistOverrides? read = null;
        yield return OverridesStore.Load(Backend, r => read = r);
        if (!Current(generation)) yield break;
        // A failed read keeps the record held so far.
        if (read != null) _overrides = read;
        Backend.GetTitleData([titleDataKey], data =>
        {
            if (!Current(generation)) return;
            IsLoading = false;
            Build(data.TryGetValue(titleDataKey, out var text) ? text : null);
        }, error => LoadFailed(generation, error));
    }

    private bool Current(int generation) => generation == _token && IsAlive && IsActiveAndEnabled;

    private void LoadFailed(int generation, BackendError error)
    {
        if (!Current(generation)) return;
        IsLoading = false;
        Log.Error(error.GenerateErrorReport());
        Status("Gagal memuat koleksi: " + error.ErrorMessage);
    }

    private void Build(string? text)
    {
        ClearTiles();
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning(Twin.Tag + " TitleData kosong / key tidak ada: " + titleDataKey);
            Status("Katalog masih kosong.");
            return;
        }
        if (CatalogueJson.ParseObjectOrBareArray(text) is not { } wrapper)
        {
            Log.Warning(Twin.Tag + " Gagal parse JSON.");
            Status("Katalog tidak bisa dibaca.");
            return;
        }
        Log.Warning($"{Twin.Tag} myPlayFabId={myPlayFabId}, totalMotif={wrapper.items.Count}");
        foreach (var record in wrapper.items)
            if (Shown(record) is { } motif) AddTile(motif, first: false);
        BuildCount++;
        if (Twin.HidesDeletedForAccount) Log.Info("[TITLE JSON] " + text);
        Log.Warning(Twin.Tag + " item dibuat = " + _tiles.Count);
        Status(_tiles.Count > 0 ? "" : OnlyMine ? "Belum ada motif kirimanmu. Unggah motif baru dari menu." : "Belum ada motif di katalog.");
    }

    /// <summary>The record as this board shows it, or null when it is skipped.</summary>
    private MotifItem? Shown(MotifItem? record)
    {
        if (record == null || string.IsNullOrEmpty(record.batikId)) return null;
        if (OnlyMine && record.artistId != myPlayFabId)
        {
            Log.Info($"{Twin.Tag} SKIP {record.batikId} artistId={record.artistId} != me={myPlayFabId}");
            return null;
        }
        if (_overrides.IsDeleted(record.batikId)) return null;
        // The catalogue may list an id twice; the board shows it once.
        if (shownMotifs.Any(m => m.batikId == record.batikId)) return null;
        if (_overrides.GetOverrideDesc(record.batikId) is { Length: > 0 } desc) record.deskripsi = desc;
        if (_overrides.GetOverrideImage(record.batikId) is { Length: > 0 } image)
        {
            record.imageUrl = image;
            Log.Info("[OVERRIDE IMAGE DIPAKAI] " + record.batikId + " -> " + image);
        }
        else Log.Info("[TITLE IMAGE DIPAKAI] " + record.batikId + " -> " + record.imageUrl);
        Log.Info("[FINAL IMAGE DIPAKAI] " + record.batikId + " -> " + record.imageUrl);
        return record;
    }

    private void AddTile(MotifItem motif, bool first)
    {
        if (first) shownMotifs.Insert(0, motif);
        else shownMotifs.Add(motif);
        var tile = GameObject.Instantiate(itemTemplate!, content);
        tile.GameObject.Name = "Batik_Item_" + motif.batikId;
        tile.GameObject.SetActive(true);
        if (first) tile.Transform.SetAsFirstSibling();
        tile.Setup(motif.batikId, motif.nama, Cached(motif.imageUrl), OnItemClicked);
        if (first) _tiles.Insert(0, tile);
        else _tiles.Add(tile);
        LoadTilePicture(tile, motif.imageUrl);
    }

    /// <summary>Puts a just-submitted motif first, at once; a motif already listed is not added again.</summary>
    public void AddMotifInstant(MotifItem? motif)
    {
        if (motif == null || content == null || itemTemplate == null) return;
        if (shownMotifs.Any(m => m.batikId == motif.batikId))
        {
            Log.Warning("[AddMotifInstant] motif sudah ada, skip: " + motif.batikId);
            return;
        }
        AddTile(motif, first: true);
        Status("");
    }

    public Picture? Cached(string? location) =>
        !string.IsNullOrEmpty(location) && spriteCache.TryGetValue(location, out var p) ? p : null;

    private void LoadTilePicture(BatikItemUI tile, string location)
    {
        if (string.IsNullOrEmpty(location) || storage == null || Cached(location) != null) return;
        if (_imgJobs.Remove(tile, out var running)) StopCoroutine(running);
        int generation = _token;
        _imgJobs[tile] = StartCoroutine(storage.LoadSprite(location, sprite =>
        {
            _imgJobs.Remove(tile);
            if (generation != _token) return;
            spriteCache[location] = sprite;
            if (tile.IsAlive) tile.SetPicture(sprite);
            if (_currentMotif?.imageUrl == location && detailUI != null) detailUI.ShowPicture(sprite);
        }, message =>
        {
            _imgJobs.Remove(tile);
            Log.Warning(Twin.Tag + " Gagal load image: " + message);
        }));
    }

    /// <summary>Loads a picture into the cache and waits; false when it could not be loaded.</summary>
    public IEnumerator PreloadSpriteToCache(string location, Action<bool> done)
    {
        bool loaded = false;
        if (storage != null)
            yield return storage.LoadSprite(location, sprite => { spriteCache[location] = sprite; loaded = true; },
                message => Log.Warning("[PreloadSpriteToCache] gagal load: " + message));
        done(loaded);
    }

    public void OnItemClicked(string batikId, BatikItemUI tile)
    {
        Log.Info("[Loader] OnItemClicked masuk batikId=" + batikId);
        var motif = shownMotifs.FirstOrDefault(m => m.batikId == batikId);
        if (motif == null)
        {
            Log.Warning("[OnItemClicked] motif tidak ditemukan: " + batikId);
            return;
        }
        _currentMotif = motif;
        _currentItemUI = tile;
        motif.imageUrl ??= "";
        if (detailUI == null)
        {
            Log.Error("detailUI belum di-assign!");
            return;
        }
        detailPage?.SetActive(true);
        detailUI.Transform.SetAsLastSibling();
        detailUI.Open(motif.batikId, motif.nama, motif.deskripsi, Cached(motif.imageUrl), motif.imageUrl, OnSaveAll, OnDeleteMotif);
        detailUI.SetOnClose(BackToCollection);
        detailUI.SetBusy(IsBusy);
        if (Cached(motif.imageUrl) == null && motif.imageUrl.Length > 0) Runner.StartCoroutine(DetailPicture(motif));
        collectionPage?.SetActive(false);
    }

    private IEnumerator DetailPicture(MotifItem motif)
    {
        bool loaded = false;
        yield return PreloadSpriteToCache(motif.imageUrl, ok => loaded = ok);
        if (loaded && _currentMotif == motif && detailUI != null && detailUI.currentBatikId == motif.batikId && detailUI.pickedImagePath == null)
            detailUI.ShowPicture(Cached(motif.imageUrl));
    }

    public void BackToCollection()
    {
        detailPage?.SetActive(false);
        collectionPage?.SetActive(true);
    }

    public void CloseDetailAndBack()
    {
        detailUI?.GameObject.SetActive(false);
        BackToCollection();
    }

    /// <summary>Where a motif's new picture is stored: the path of an earlier attempt that did not get through, or a new one.</summary>
    public string PicturePathFor(string batikId)
    {
        if (!_picturesInFlight.TryGetValue(batikId, out string? path))
            _picturesInFlight[batikId] = path = string.Format(CultureInfo.InvariantCulture, "motifs/{0}_{1}.png", batikId, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        return path;
    }

    /// <summary>The motif's new picture is in the catalogue and the overrides; the next one gets a path of its own.</summary>
    public void PictureTaken(string batikId) => _picturesInFlight.Remove(batikId);

    public void OnSaveAll(string batikId, string newTitle, string newDesc, string? pickedImagePath) =>
        StartFlow(editTimer, "Edit Batik Content", () => MotifSaveFlow.Run(this, batikId, newTitle, newDesc, pickedImagePath));

    public void OnDeleteMotif(string batikId) =>
        StartFlow(deleteTimer, "Delete Batik Content", () => MotifDeleteFlow.Run(this, batikId));

    private void StartFlow(ProcessTimer timer, string name, Func<IEnumerator> flow)
    {
        if (IsBusy)
        {
            Log.Warning(Twin.Tag + " " + name + " ignored: another save or delete is still running");
            return;
        }
        timer.Start(name);
        detailUI?.SetBusy(true);
        _flow = Runner.StartCoroutine(Busy(flow()));
    }

    private IEnumerator Busy(IEnumerator flow)
    {
        yield return flow;
        if (detailUI != null && detailUI.IsAlive) detailUI.SetBusy(false);
    }

    public Component Runner => runner is { IsAlive: true } ? runner : this;

    /// <summary>Stops the picture loads, forgets the tiles and the shown records.</summary>
    public void ClearTiles()
    {
        StopPictureLoads();
        foreach (var tile in _tiles) GameObject.Destroy(tile.GameObject);
        _tiles.Clear();
        shownMotifs.Clear();
    }

    /// <summary>Removes a motif from the board at once (before the reload that confirms it).</summary>
    public void RemoveShown(string batikId)
    {
        shownMotifs.RemoveAll(m => m.batikId == batikId);
        foreach (var tile in _tiles.Where(t => t.batikId == batikId).ToList())
        {
            _tiles.Remove(tile);
            if (_imgJobs.Remove(tile, out var job)) StopCoroutine(job);
            GameObject.Destroy(tile.GameObject);
        }
        _currentItemUI = null;
        _currentMotif = null;
    }

    public void CloseCollection()
    {
        _token++;
        IsLoading = false;
        ClearTiles();
    }

    private void StopPictureLoads()
    {
        foreach (var job in _imgJobs.Values) StopCoroutine(job);
        _imgJobs.Clear();
    }

    private void Status(string text)
    {
        if (statusText == null) return;
        statusText.Value = text;
        statusText.GameObject.SetActive(text.Length > 0);
    }
}
