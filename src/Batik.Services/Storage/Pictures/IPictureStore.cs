namespace Batik.Services.Storage.Pictures;

/// <summary>
/// Where the bytes of stored pictures live; their records stay in the services' database (<see cref="ObjectStore"/>).
/// A commit stages the fully received and checked file first, then publishes it inside the record's
/// transaction, so readers only ever get a whole picture that a record names. A store that cannot replace
/// in place gives every commit a fresh <see cref="NewVersion"/>, and the version a record no longer names is
/// deleted after the record moved on.
/// </summary>
public interface IPictureStore
{
    /// <summary>Where the pictures are, for the operator's messages; never holds a credential.</summary>
    string Location { get; }

    /// <summary>The version the next commit of a picture is stored under; the same for every commit of a store that replaces in place.</summary>
    string NewVersion();

    /// <summary>Copies <paramref name="file"/> to where <see cref="Publish"/> can make it visible, before any record names it.</summary>
    Task StageAsync(PictureVersion picture, string file, CancellationToken ct);

    /// <summary>Makes the staged picture the one readers get. Runs inside the record's transaction, so it must be quick and local.</summary>
    void Publish(PictureVersion picture, string file);

    /// <summary>Drops what <see cref="StageAsync"/> left when no record came to name it (a refused or failed commit).</summary>
    Task DiscardStagedAsync(PictureVersion picture);

    /// <summary>Removes a picture whose record is gone, or a version its record no longer names.</summary>
    Task DeleteAsync(PictureVersion picture);

    /// <summary>The picture's bytes, or null when the store has none under that version.</summary>
    Task<PictureContent?> OpenAsync(PictureVersion picture, CancellationToken ct);

    /// <summary>
    /// Called when the database records no picture at all: keeps whatever pictures there are out of the way of
    /// new uploads and says where, or returns null when there are none.
    /// </summary>
    Task<UnrecordedPictures?> KeepUnrecordedAsync(string asideName, CancellationToken ct);
}
