namespace Batik.Services.GameBackend.Data;

/// <summary>One user-data value in the wire form of GetUserData.</summary>
public sealed record UserDataRecord(string Value, string LastUpdated, string Permission);
