using Batik.MotifArt.Art;

namespace Batik.MotifArt.Motifs;

/// <summary>Paints the main field of one catalogue motif; the frame, medallion and crackle are added around it.</summary>
public interface IMotifPainter
{
    /// <summary>File and marker name of the motif picture.</summary>
    string Slug { get; }

    MotifStyle Style { get; }

    void PaintField(BatikBrush brush, float size);
}
