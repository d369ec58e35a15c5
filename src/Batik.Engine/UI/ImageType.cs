namespace Batik.Engine.UI;

public enum ImageType
{
    /// <summary>The picture (or colour) stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size (<see cref="Image.SliceBorder"/>, picture pixels), edges and middle stretch.</summary>
    Sliced,
    /// <summary>The picture repeated at its pixel size (times <see cref="Image.TileScale"/>).</summary>
    Tiled,
}
