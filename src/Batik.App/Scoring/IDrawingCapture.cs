using Batik.Engine.Imaging;

namespace Batik.App.Scoring;

/// <summary>Something that renders the player's strokes into a picture: the tracing scene's <c>ARDraw</c>.</summary>
public interface IDrawingCapture
{
    /// <summary>The capture of the strokes, or null when it could not be made.</summary>
    Picture? RenderToTexture2D();
}
