namespace Batik.Services.Storage;

/// <summary>Who may write and read which objects.</summary>
public static class StorageRights
{
    /// <summary>Throws 403 unless <paramref name="player"/> may store <paramref name="path"/> given its current owner.</summary>
    public static void CheckUpload(StoragePlayer player, StoragePath path, string? currentOwner)
    {
        if (path.IsMotif && !player.IsArtist && !player.IsAdministrator)
            throw StorageException.Forbidden("uploads under \"motifs/\" need the role \"Batik Artist\" or \"Administrator\"");
        CheckReplace(player.PlayFabId, player.IsAdministrator, currentOwner);
    }

    /// <summary>An existing object is replaced only by its uploader or an administrator.</summary>
    public static void CheckReplace(string playerId, bool mayReplaceAny, string? currentOwner)
    {
        if (currentOwner is not null && !mayReplaceAny && !string.Equals(currentOwner, playerId, StringComparison.Ordinal))
            throw StorageException.Forbidden("the object belongs to another player");
    }

    public static void CheckDownload(StoragePlayer player, StoragePath path, string owner)
    {
        if (path.IsMotif || player.IsAdministrator) return;
        if (!string.Equals(owner, player.PlayFabId, StringComparison.Ordinal))
            throw StorageException.Forbidden("submissions are readable by their owner and administrators only");
    }
}
