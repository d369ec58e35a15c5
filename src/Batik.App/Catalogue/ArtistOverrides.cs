using Batik.Engine.Json;

namespace Batik.App.Catalogue;

/// <summary>
/// One account's corrections to the catalogue, kept in its user data under "ARTIST_MOTIF_OVERRIDES".
/// A deleted flag wins over every other correction of the same motif.
/// </summary>
public sealed class ArtistOverrides
{
    public const string UserDataKey = "ARTIST_MOTIF_OVERRIDES";

    public List<DescPair> desc = new();
    public List<ImagePair> image = new();
    public List<string> deleted = new();

    /// <summary>Reads the stored text; a missing, empty or unreadable text gives an empty record.</summary>
    public static ArtistOverrides FromUserDataValue(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new ArtistOverrides();
        return JsonRecords.TryFromJson<ArtistOverrides>(text, out var parsed, out _) ? parsed : new ArtistOverrides();
    }

    public string ToJson() => JsonRecords.ToJson(this);

    public string? GetOverrideDesc(string batikId) => desc?.FirstOrDefault(p => p.batikId == batikId)?.value;
    public string? GetOverrideImage(string batikId) => image?.FirstOrDefault(p => p.batikId == batikId)?.value;
    public bool IsDeleted(string batikId) => deleted?.Contains(batikId) == true;

    public void UpsertImage(string batikId, string newUrl)
    {
        deleted.Remove(batikId);
        var pair = image.FirstOrDefault(p => p.batikId == batikId);
        if (pair != null) pair.value = newUrl;
        else image.Add(new ImagePair { batikId = batikId, value = newUrl });
    }

    public void UpsertDesc(string batikId, string newDesc)
    {
        var pair = desc.FirstOrDefault(p => p.batikId == batikId);
        if (pair != null) pair.value = newDesc;
        else desc.Add(new DescPair { batikId = batikId, value = newDesc });
    }

    public void RemoveOverrideImage(string batikId) => image.RemoveAll(p => p.batikId == batikId);
    public void RemoveOverrideDesc(string batikId) => desc.RemoveAll(p => p.batikId == batikId);

    public void AddDeletedFlag(string batikId)
    {
        if (!deleted.Contains(batikId)) deleted.Add(batikId);
    }

    public void RemoveDeletedFlag(string batikId) => deleted.Remove(batikId);

    /// <summary>The record as this account sees it, or null when the account deleted it.</summary>
    public MotifItem? Apply(MotifItem item)
    {
        if (IsDeleted(item.batikId)) return null;
        var d = GetOverrideDesc(item.batikId);
        var i = GetOverrideImage(item.batikId);
        if (string.IsNullOrEmpty(d) && string.IsNullOrEmpty(i)) return item;
        return new MotifItem
        {
            batikId = item.batikId, nama = item.nama, arImageName = item.arImageName, artistId = item.artistId, createdAt = item.createdAt,
            deskripsi = string.IsNullOrEmpty(d) ? item.deskripsi : d,
            imageUrl = string.IsNullOrEmpty(i) ? item.imageUrl : i,
        };
    }
}
