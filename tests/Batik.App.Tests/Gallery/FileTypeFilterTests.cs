/*
 * Pins how FromMime turns a MIME string into a filter and how Matches tests a file name against
 * it, ignoring case.
 */
using Batik.App.Gallery;

namespace Batik.App.Tests.Gallery;

public class FileTypeFilterTests
{
    /// <summary>
    /// A bare "png" is refused because it is a name without an extension.
    /// </summary>
    [Theory]
    [InlineData("image/*", "photo.JPG", true)]
    [InlineData("image/*", "scan.webp", true)]
    [InlineData("image/*", "clip.mp4", false)]
    [InlineData("image/*", "notes.txt", false)]
    [InlineData("image/*", "png", false)]
    [InlineData("image/png", "a.png", true)]
    [InlineData("image/png", "a.jpg", false)]
    [InlineData("image/jpeg", "a.jpeg", true)]
    [InlineData("video/*", "clip.MOV", true)]
    [InlineData("video/*", "photo.png", false)]
    public void AMimeFilterAcceptsItsExtensionsOnly(string mime, string file, bool accepted)
        => Assert.Equal(accepted, FileTypeFilter.FromMime(mime).Matches(file));

    /// <summary>
    /// An unknown type throws on creation rather than yielding a filter that matches nothing.
    /// </summary>
    [Theory]
    [InlineData("text/*")]
    [InlineData("image")]
    [InlineData("image/tiffx")]
    public void AFilterForNoKnownFilesIsRefused(string mime)
        => Assert.Throws<ArgumentException>(() => FileTypeFilter.FromMime(mime));
}
