namespace Batik.MotifArt.Art;

/// <summary>Small background fills (isen-isen) used inside patches and islands.</summary>
public enum IsenKind
{
    Cecek,
    Sawut,
    Sisik,
    Kotak,
    Gringsing,
    Zigzag,
    MiniKawung,
    Ukel,
}
