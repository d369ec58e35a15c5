/*
 * Pins the album file name: the prefix, then date and time with two-digit parts, so 9:05:09 gives
 * 090509 and the 700 milliseconds are dropped.
 */
using Batik.App.Customization.Export;

namespace Batik.App.Tests.Customization.Export;

public class AlbumFileNamesTests
{
    [Theory]
    [InlineData(AlbumFileNames.CustomizationPrefix, "BatikCustomization_20261224_090509.png")]
    [InlineData(AlbumFileNames.ColouringPrefix, "BatikColour_20261224_090509.png")]
    public void AlbumPicturesAreNamedByPrefixAndLocalTimeToTheSecond(string prefix, string expected)
        => Assert.Equal(expected, AlbumFileNames.For(prefix, new DateTime(2026, 12, 24, 9, 5, 9, 700)));
}
