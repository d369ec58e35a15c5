namespace Batik.App.ARScan;

/// <summary>What the simulated camera shows on its table.</summary>
public enum SimulatedCloth
{
    /// <summary>The chosen motif's picture, as a printed cloth of it.</summary>
    ChosenMotif,
    /// <summary>The picture of another catalogue motif.</summary>
    OtherMotif,
    /// <summary>An undyed cloth with nothing to recognise.</summary>
    PlainCloth,
}
