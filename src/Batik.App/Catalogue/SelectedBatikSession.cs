namespace Batik.App.Catalogue;

/// <summary>The motif chosen for AR; lives for the whole run, across scene changes.</summary>
public static class SelectedBatikSession
{
    public static MotifItem? CurrentMotif { get; set; }
}
