namespace Batik.App.Customization.Paint;

/// <summary>What one press of a mixer button adds to the mix.</summary>
public enum Pigment
{
    Red = 0,
    Yellow = 1,
    Blue = 2,
    Black = 3,
    White = 4,
    Water = 5,
}
