/*
 * Turns the backend's callback calls into routines: each method starts its call, waits frame by
 * frame until the success or error callback sets a flag, then passes the result to done. One key
 * holds the whole record, so callers load it, change it and save it back in full.
 */
using System.Collections;
using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.Engine;

namespace Batik.App.Artist;

/// <summary>Reads and writes the account's "ARTIST_MOTIF_OVERRIDES" inside routines, reporting whether each worked.</summary>
public static class OverridesStore
{
    /// <summary>Delivers the stored record (an empty one when none is stored), or null when the read failed.</summary>
    public static IEnumerator Load(GameBackendClient backend, Action<ArtistOverrides?> done)
    {
        bool finished = false;
        // Stays null on the error path, so a failed read cannot be taken for an empty record.
        ArtistOverrides? read = null;
        backend.GetUserData(result =>
        {
            read = result.Data.TryGetValue(ArtistOverrides.UserDataKey, out var record) ? ArtistOverrides.FromUserDataValue(record.Value) : new ArtistOverrides();
            finished = true;
        }, error =>
        {
            Log.Error(error.GenerateErrorReport());
            finished = true;
        });
        while (!finished) yield return null;
        done(read);
    }

    public static IEnumerator Save(GameBackendClient backend, ArtistOverrides overrides, Action<bool> done)
    {
        string json = overrides.ToJson();
        Log.Info("[SAVE OVERRIDES JSON] " + json);
        // Two flags, because an error must also end the wait while saved remains false.
        bool finished = false, saved = false;
        backend.UpdateUserData(new Dictionary<string, string> { [ArtistOverrides.UserDataKey] = json }, () =>
        {
            Log.Info("[SAVE OVERRIDES OK] " + ArtistOverrides.UserDataKey);
            saved = finished = true;
        }, error =>
        {
            Log.Error("[SAVE OVERRIDES FAIL] " + error.GenerateErrorReport());
            finished = true;
        });
        while (!finished) yield return null;
        done(saved);
    }
}
