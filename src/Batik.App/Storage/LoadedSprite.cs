using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.App.Storage;

/// <summary>
/// A sprite over a whole downloaded picture, pivot at its centre. The engine's UI images take a
/// <see cref="Picture"/> as their sprite, so it converts to one: <c>image.Sprite = loaded;</c>.
/// </summary>
public sealed record LoadedSprite(Picture Texture)
{
    /// <summary>The covered rectangle in pixels: always the whole picture.</summary>
    public Rect Rect => new(0, 0, Texture.Width, Texture.Height);

    public Vector2 Pivot => new(0.5f, 0.5f);

    public static implicit operator Picture(LoadedSprite sprite) => sprite.Texture;
}
