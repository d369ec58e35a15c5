namespace Batik.App.Customization.Capture;

/// <summary>Why the framing of the cloth is not good yet (None when it is).</summary>
public enum AlignmentIssue
{
    None = 0,
    NoRectangle = 1,
    TooSmall = 2,
    TooClose = 3,
    OffCenter = 4,
    Perspective = 5,
    Moving = 6,
}
