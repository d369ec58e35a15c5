using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Catalogue;

/// <summary>The AR scene's index of the catalogue: by batikId and by marker name (arImageName, else nama).</summary>
public sealed class MotifDatabase : Component
{
    private static MotifDatabase? _instance;

    /// <summary>The one live database; a destroyed one (its scene unloaded) counts as none.</summary>
    public static MotifDatabase? Instance => _instance is { IsAlive: true } ? _instance : null;

    public List<MotifItem> motifItems = new();
    public readonly Dictionary<string, MotifItem> motifMap = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MotifItem> batikIdMap = new(StringComparer.Ordinal);
    public bool IsDataLoaded { get; private set; }

    /// <summary>Set when the catalogue could not be had (the call failed or its answer was unreadable), so waiters stop waiting.</summary>
    public bool HasLoadFailed { get; private set; }

    protected override void Start()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Registers as the live database before Start (a loader that answers in the same frame finds it).</summary>
    protected override void Awake()
    {
        if (Instance == null) _instance = this;
    }

    public void SetMotifData(List<MotifItem>? items)
    {
        motifItems = items ?? new List<MotifItem>();
        BuildMap();
        IsDataLoaded = true;
        HasLoadFailed = false;
        Log.Info("[MotifDatabase] Data dari PlayFab masuk: " + motifItems.Count);
    }

    /// <summary>Records that this scene's catalogue load failed; a later successful load clears it.</summary>
    public void MarkLoadFailed(string reason)
    {
        HasLoadFailed = !IsDataLoaded;
        Log.Warning("[MotifDatabase] Katalog tidak termuat: " + reason);
    }

    public void BuildMap()
    {
        motifMap.Clear();
        batikIdMap.Clear();
        foreach (var item in motifItems)
        {
            if (item == null || string.IsNullOrEmpty(item.nama)) continue;
            if (!string.IsNullOrEmpty(item.batikId)) batikIdMap[item.batikId] = item;
            var marker = string.IsNullOrEmpty(item.arImageName) ? item.nama : item.arImageName;
            motifMap[marker] = item;
        }
        Log.Info("[MotifDatabase] Total motif di map: " + motifMap.Count + " | batikId entries: " + batikIdMap.Count);
    }

    public MotifItem? GetByBatikId(string? batikId) => string.IsNullOrEmpty(batikId) ? null : batikIdMap.GetValueOrDefault(batikId);
    public MotifItem? GetByMarkerName(string? markerName) => string.IsNullOrEmpty(markerName) ? null : motifMap.GetValueOrDefault(markerName);
    public List<MotifItem> GetAllMotifs() => motifItems;
}
