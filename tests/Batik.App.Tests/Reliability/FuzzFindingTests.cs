using Batik.Fuzz;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// Every input the fuzzer found to break a reader (kept under FuzzFindings/&lt;target&gt;/), replayed through the same
/// target: each must now be refused or read, never thrown out of the reader.
/// </summary>
public class FuzzFindingTests
{
    private static string Findings => Path.Combine(AppContext.BaseDirectory, "Reliability", "FuzzFindings");

    public static TheoryData<string, string> Inputs()
    {
        var data = new TheoryData<string, string>();
        foreach (var folder in Directory.GetDirectories(Findings))
            foreach (var file in Directory.GetFiles(folder))
                data.Add(Path.GetFileName(folder), Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void AFoundInputIsReadOrRefusedWithoutThrowing(string target, string file)
    {
        var input = File.ReadAllBytes(Path.Combine(Findings, target, file));
        var read = FuzzTargets.All[target];
        var thrown = Record.Exception(() => read(input));
        Assert.Null(thrown);
    }
}
