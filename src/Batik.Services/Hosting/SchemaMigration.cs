namespace Batik.Services.Hosting;

/// <summary>
/// The ordered schema steps of one service family. Step n (1-based) runs once, when the family's recorded
/// version is below n; steps are never edited after release, only appended.
/// </summary>
public sealed record SchemaMigration(string Family, IReadOnlyList<string> Steps);
