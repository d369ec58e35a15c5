/*
 * Holds fixed colours as static readonly SKColor values, each parsed from a six-digit hex string
 * when the type is first used. Six digits carry no alpha, so the colours come out fully opaque:
 * "#6B3E26" becomes red 107, green 62, blue 38, alpha 255. SKColor.Parse throws on malformed text,
 * and inside a static initialiser that surfaces as a TypeInitializationException at the first use
 * of the class, so check a new entry carefully.
 */
using SkiaSharp;

namespace Batik.MotifArt.Art;

/// <summary>Natural-dye colours of hand-drawn batik and their neighbours.</summary>
public static class BatikPalette
{
    public static readonly SKColor Sogan = SKColor.Parse("#6B3E26");
    public static readonly SKColor SoganDark = SKColor.Parse("#3E2215");
    public static readonly SKColor SoganLight = SKColor.Parse("#9A6A43");
    public static readonly SKColor Indigo = SKColor.Parse("#1F2A44");
    public static readonly SKColor IndigoMid = SKColor.Parse("#34507A");
    public static readonly SKColor IndigoLight = SKColor.Parse("#6F8FB8");
    public static readonly SKColor SkyWash = SKColor.Parse("#A9C1D9");
    public static readonly SKColor WaxCream = SKColor.Parse("#F3E9D2");
    public static readonly SKColor Ivory = SKColor.Parse("#FBF5E6");
    public static readonly SKColor SogaGold = SKColor.Parse("#C9A227");
    public static readonly SKColor Ochre = SKColor.Parse("#D9A441");
    public static readonly SKColor Mengkudu = SKColor.Parse("#8E2B21");
    public static readonly SKColor MengkuduBright = SKColor.Parse("#B5432F");
    public static readonly SKColor Leaf = SKColor.Parse("#4F6B3A");
    public static readonly SKColor LeafLight = SKColor.Parse("#7E9A5B");
    public static readonly SKColor Bungur = SKColor.Parse("#6A3D7A");
    public static readonly SKColor BungurLight = SKColor.Parse("#9C72B0");
    public static readonly SKColor Charcoal = SKColor.Parse("#1B1712");
}
