using Batik.Engine.Imaging;

namespace Batik.App.Feedback;

/// <summary>Pictures of the feedback widgets, drawn once per run.</summary>
public static class FeedbackPictures
{
    private static readonly Dictionary<Color32, Picture> Spinners = new();

    /// <summary>A ring of dots fading towards its tail; turning it clockwise reads as progress.</summary>
    public static Picture Spinner(Color32 colour)
    {
        if (Spinners.TryGetValue(colour, out var cached)) return cached;
        var p = new Picture(64, 64);
        for (int i = 0; i < 28; i++)
        {
            float a = i / 36f * MathF.PI * 2;
            PicturePainter.Stamp(p, 32 + MathF.Cos(a) * 24, 32 + MathF.Sin(a) * 24, 4.5f, colour.WithAlpha((byte)(60 + 195 * i / 27)), markChanged: false);
        }
        p.MarkChanged();
        return Spinners[colour] = p;
    }
}
