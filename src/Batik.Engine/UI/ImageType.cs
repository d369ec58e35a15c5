namespace Batik.Engine.UI;

public enum ImageType
{
    /// <summary>The picture (or colour) stretched over the rect.</summary>
    Simple,
    /// <summary>The picture repeated at its pixel size (times <see cref="Image.TileScale"/>).</summary>
    Tiled,
}
