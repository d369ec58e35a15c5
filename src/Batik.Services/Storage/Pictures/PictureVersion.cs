namespace Batik.Services.Storage.Pictures;

/// <summary>One stored picture: its bucket path and the version its record names ("" for a store that replaces in place).</summary>
public readonly record struct PictureVersion(StoragePath Path, string Version);
