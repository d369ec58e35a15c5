using Batik.App.Backend;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Catalogue;

/// <summary>Fills the AR scene's <see cref="MotifDatabase"/> from the catalogue in title data when the scene starts.</summary>
public sealed class ARMotifPlayFabLoader : ContextComponent
{
    public string titleDataKey = CatalogueJson.TitleDataKey;

    protected override void Start() => LoadMotifsForAR();

    public void LoadMotifsForAR()
        => Context.Backend.GetTitleData(new[] { titleDataKey }, OnTitleDataSuccess, OnError);

    public void OnTitleDataSuccess(Dictionary<string, string> data)
    {
        if (!IsAlive) return;
        if (!data.TryGetValue(titleDataKey, out var text) || string.IsNullOrEmpty(text))
        {
            Log.Warning("[ARMotifPlayFabLoader] TitleData kosong: " + titleDataKey);
            MotifDatabase.Instance?.MarkLoadFailed("no " + titleDataKey);
            return;
        }
        var wrapper = CatalogueJson.ParseObjectForm(text);
        if (wrapper?.items == null)
        {
            Log.Warning("[ARMotifPlayFabLoader] Gagal parse JSON");
            MotifDatabase.Instance?.MarkLoadFailed(titleDataKey + " unreadable");
            return;
        }
        var db = MotifDatabase.Instance;
        if (db == null)
        {
            Log.Error("[ARMotifPlayFabLoader] MotifDatabase.Instance null");
            return;
        }
        db.SetMotifData(wrapper.items);
        Log.Info("[ARMotifPlayFabLoader] Data motif AR loaded: " + wrapper.items.Count);
    }

    // Waiting on for the scan's time limit would keep the spinner turning for nothing: the scan is told at once.
    public void OnError(BackendError error)
    {
        Log.Error("[ARMotifPlayFabLoader] " + error.GenerateErrorReport());
        if (IsAlive) MotifDatabase.Instance?.MarkLoadFailed(error.Error);
    }
}
