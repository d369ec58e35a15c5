namespace Batik.Services.Storage.Pictures;

/// <summary>Pictures found while the database records none: how many, where they were, and where they are kept now.</summary>
public sealed record UnrecordedPictures(int Count, string FoundIn, string KeptAt);
