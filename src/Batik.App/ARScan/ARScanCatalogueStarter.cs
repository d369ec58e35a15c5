using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Settings;

namespace Batik.App.ARScan;

/// <summary>
/// Starts the catalogue load of the scan scene. Opened on its own (nobody signed in, no motif chosen, as when
/// the desktop starts straight into this scene), it first signs in as a guest of this device and takes the first
/// shipped motif, so the scan can be tried without the lobby.
/// </summary>
public sealed class ARScanCatalogueStarter : ContextComponent
{
    public const string PreviewCustomIdPrefix = "ar-scan-preview-";

    public bool previewWhenStartedAlone = true;

    /// <summary>Called while the scene is built, before any component wakes, so every part sees the same choice.</summary>
    public static void ChoosePreviewMotifIfAlone(bool previewWhenStartedAlone, PlayerSession session)
    {
        if (!previewWhenStartedAlone || session.HasTicket || SelectedBatikSession.CurrentMotif != null) return;
        if (ShippedCatalogue.Motifs().FirstOrDefault() is not { } motif) return;
        SelectedBatikSession.CurrentMotif = motif;
        SelectedBatikData.Set(motif);
        Log.Info("[AR SCAN] Tanpa lobby: motif contoh dipilih: " + motif.nama);
    }

    protected override void Start()
    {
        var client = Context.Backend;
        if (client.IsSignedIn || !previewWhenStartedAlone)
        {
            StartLoader();
            return;
        }
        Log.Info("[AR SCAN] Belum masuk; masuk sebagai tamu perangkat ini");
        client.LoginWithCustomId(PreviewCustomIdPrefix + DeviceId(), true,
            _ => { if (IsAlive) StartLoader(); },
            e =>
            {
                Log.Error("[AR SCAN] Masuk tamu gagal: " + e.GenerateErrorReport());
                // Without a sign-in the catalogue cannot come: the scan says so now, not at its time limit.
                if (IsAlive) MotifDatabase.Instance?.MarkLoadFailed(e.Error);
            });
    }

    private static string DeviceId()
    {
        const string key = "ARScanPreviewDeviceId";
        var id = StoredSettings.GetString(key, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        StoredSettings.SetString(key, id);
        StoredSettings.Save();
        return id;
    }

    private void StartLoader()
    {
        if (GetComponent<ARMotifPlayFabLoader>() == null) AddComponent<ARMotifPlayFabLoader>().context = Context;
    }
}
