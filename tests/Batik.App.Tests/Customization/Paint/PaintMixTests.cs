/*
 * Checks how counted units of pigment turn into a colour. The table feeds unit counts through
 * PaintMix.Add and compares the four channels of the result within a small tolerance; a second
 * test covers emptying the mix and out-of-range hue arguments.
 */
using Batik.App.Customization.Paint;

namespace Batik.App.Tests.Customization.Paint;

public class PaintMixTests
{
    // red, yellow, blue, black, white, water units -> expected colour
    public static TheoryData<int[], float[]> Mixes => new()
    {
        { new[] { 1, 0, 0, 0, 0, 0 }, new[] { 1f, 0, 0, 1 } },
        { new[] { 1, 1, 0, 0, 0, 0 }, new[] { 1f, 0.45f, 0, 1 } },
        { new[] { 1, 1, 1, 0, 0, 0 }, new[] { 0.12f, 0.06f, 0.02f, 1 } },
        { new[] { 2, 1, 0, 0, 0, 0 }, new[] { 1f, 0.225f, 0, 1 } },
        { new[] { 1, 0, 0, 0, 1, 0 }, new[] { 1f, 0.5f, 0.5f, 1 } },
        { new[] { 1, 0, 0, 1, 0, 0 }, new[] { 0.5f, 0, 0, 1 } },
        { new[] { 1, 0, 0, 0, 0, 1 }, new[] { 1f, 0, 0, 1 / 1.5f } },
        { new[] { 0, 0, 0, 0, 0, 3 }, new[] { 0f, 0, 0, 0 } },
        { new[] { 0, 0, 0, 0, 1, 0 }, new[] { 1f, 1, 1, 1 } },
        { new[] { 0, 0, 0, 1, 0, 0 }, new[] { 0f, 0, 0, 1 } },
        { new[] { 0, 0, 1, 0, 0, 0 }, new[] { 0.1f, 0.25f, 1, 1 } },
        { new[] { 0, 1, 1, 0, 0, 0 }, new[] { 0f, 0.65f, 0.2f, 1 } },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void UnitsOfPigmentMixToTheColoursOfTheCube(int[] units, float[] expected)
    {
        var mix = new PaintMix();
        // The cast ties the table's column order to the numeric order of Pigment, so reordering
        // that enum breaks the rows. Zero units are added too and must change nothing. Proportions
        // count: red 2 to yellow 1 gives green 0.225, half the 0.45 of equal parts.
        for (int p = 0; p < units.Length; p++) mix.Add((Pigment)p, units[p]);
        var c = mix.Color;
        Assert.Equal(expected, new[] { c.R, c.G, c.B, c.A }, new Tolerance(1e-4f));
    }

    [Fact]
    public void ClearingEmptiesTheMixAndTheHueCubeClampsItsArguments()
    {
        var mix = new PaintMix();
        mix.Add(Pigment.Blue, 2);
        mix.Clear();
        Assert.Equal(PaintColor.Clear, mix.Color);
        // Arguments are held to 0..1: 3 becomes 1, -1 becomes 0 and 2 becomes 1.
        Assert.Equal(PaintMix.RybToRgb(1, 0, 1), PaintMix.RybToRgb(3, -1, 2));
    }

    private sealed class Tolerance(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
