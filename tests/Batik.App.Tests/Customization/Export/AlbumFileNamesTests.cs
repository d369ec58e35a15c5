using Batik.App.Customization.Export;

namespace Batik.App.Tests.Customization.Export;

public class AlbumFileNamesTests
{
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 5, 9);

    [Fact]
    public void TwoSavesInOneSecondGetDifferentNamesAndAnotherSecondStartsAgain()
    {
        var names = new AlbumFileNames();
        Assert.Equal("BatikCustomization_20261224_120509.png", names.Next(AlbumFileNames.CustomizationPrefix, Noon));
        Assert.Equal("BatikCustomization_20261224_120509_2.png", names.Next(AlbumFileNames.CustomizationPrefix, Noon));
        Assert.Equal("BatikColour_20261224_120509.png", names.Next(AlbumFileNames.ColouringPrefix, Noon));
        Assert.Equal("BatikCustomization_20261224_120510.png", names.Next(AlbumFileNames.CustomizationPrefix, Noon.AddSeconds(1)));
    }

    [Fact]
    public void ANameAlreadyInTheAlbumIsNotReused()
    {
        var inAlbum = new HashSet<string> { "BatikColour_20261224_120509.png", "BatikColour_20261224_120509_2.png" };
        Assert.Equal("BatikColour_20261224_120509_3.png", new AlbumFileNames().Next(AlbumFileNames.ColouringPrefix, Noon, inAlbum.Contains));
    }
}
