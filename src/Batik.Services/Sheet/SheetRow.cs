namespace Batik.Services.Sheet;

/// <summary>One mirrored motif. <see cref="CreatedAt"/> is the text the sender gave (or the arrival time); <see cref="UpdatedAt"/> is Unix ms.</summary>
public sealed record SheetRow(long RowNo, string BatikId, string Nama, string Deskripsi, string ImageUrl, string ArtistId, string CreatedAt, long UpdatedAt);
