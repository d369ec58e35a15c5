using System.Globalization;

namespace Batik.Bench;

/// <summary>Prints figures one per line as "name: value unit".</summary>
public sealed class BenchReport
{
    public void Figure(string name, double value, string unit)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
    }
}
