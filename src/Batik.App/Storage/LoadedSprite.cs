using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.App.Storage;

/// <summary>A sprite over a whole downloaded picture, pivot at its centre, until the engine's UI has a sprite type of its own.</summary>
public sealed record LoadedSprite(Picture Texture)
{
    /// <summary>The covered rectangle in pixels: always the whole picture.</summary>
    public (int X, int Y, int Width, int Height) Rect => (0, 0, Texture.Width, Texture.Height);

    public Vector2 Pivot => new(0.5f, 0.5f);
}
