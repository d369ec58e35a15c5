namespace Batik.App.Customization.FreeDraw;

/// <summary>An undo step of free draw: the rows and columns a stroke touched, before and after it.</summary>
internal sealed record StrokeStep(int X, int Y, int Width, int Height, byte[] Before, byte[] After);
