using System.Globalization;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Json;

namespace Batik.App.Artist;

/// <summary>Keeps a copy of a submitted motif in the account's user data under "BATIK_" + its id.</summary>
public sealed class SaveBatikToPlayFab : ContextComponent
{
    public const string KeyPrefix = "BATIK_";

    public void Save(string batikId, string nama, string deskripsi, string imageUrl, Action? onSuccess, Action<string>? onError)
    {
        // The catalogue record without its marker name, in the same key order.
        var data = new BatikEntry
        {
            batikId = batikId, nama = nama, deskripsi = deskripsi, imageUrl = imageUrl,
            artistId = Context.Backend.PlayFabId,
            createdAt = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        };
        Context.Backend.UpdateUserData(new Dictionary<string, string> { [KeyPrefix + batikId] = JsonRecords.ToJson(data) }, () =>
        {
            Log.Info("✅ Batik saved to UserData");
            onSuccess?.Invoke();
        }, error =>
        {
            Log.Error("❌ Save failed: " + error.GenerateErrorReport());
            onError?.Invoke(error.GenerateErrorReport());
        });
    }
}
