/*
 * Exercises GalleryPictureLoader by writing real files to a throwaway folder, loading them and
 * checking the size, colours or error message that come back. Each test owns a GalleryFixtures
 * whose disposal deletes the folder. One test replaces the static RenderBackend.Current with
 * SmallTextureBackend and must put the old one back, because that field is shared by the whole
 * process.
 */
using Batik.App.Gallery;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.App.Tests.Gallery;

public class GalleryPictureLoaderTests
{
    /// <summary>
    /// When the longer side exceeds 4096, both sides shrink by one factor: 5000x2500 gives 2500 *
    /// 4096 / 5000 = 2048, and 2000x6000 gives 2000 * 4096 / 6000 = 1365.33, so 1365.
    /// </summary>
    [Theory]
    [InlineData(40, 30, 40, 30)]        // small pictures stay as they are
    [InlineData(4000, 3000, 4000, 3000)] // a 12 MP photo already fits
    [InlineData(5000, 2500, 4096, 2048)] // longer side brought to the limit, aspect kept
    [InlineData(2000, 6000, 1365, 4096)]
    public void APhotoIsDecodedWithItsLongerSideWithinTheLimit(int width, int height, int expectedWidth, int expectedHeight)
    {
        using var files = new GalleryFixtures();
        string path = files.Jpeg("photo.jpg", width, height);

        var result = new GalleryPictureLoader(4096).Load(path);

        Assert.True(result.Success, result.Error);
        Assert.Equal((expectedWidth, expectedHeight), (result.Picture!.Width, result.Picture.Height));
        var middle = result.Picture.GetPixel(expectedWidth / 2, expectedHeight / 2);
        // JPEG is lossy, so the red value written as 120 is accepted within ten either way.
        Assert.InRange(middle.R, 110, 130);
    }

    [Fact]
    public void TheTextureLimitOfTheBackendCapsThePictureToo()
    {
        using var files = new GalleryFixtures();
        string path = files.Png("wide.png", 3000, 1000);
        var previous = RenderBackend.Current;
        // The backend allows 1024 while the loader is given 4096; the smaller limit decides, so
        // 3000x1000 becomes 1024x341.
        RenderBackend.Current = new SmallTextureBackend();
        try
        {
            var result = new GalleryPictureLoader(4096).Load(path);
            Assert.Equal((1024, 341), (result.Picture!.Width, result.Picture.Height));
            // The red half stays on the left: shrinking keeps the picture's orientation.
            Assert.True(result.Picture.GetPixel(100, 170).R > 200);
            // The colour edge moves from x = 1500 to x = 512, which leaves the two sampled points
            // well inside their halves.
            Assert.True(result.Picture.GetPixel(900, 170).B > 200);
        }
        finally { RenderBackend.Current = previous; }
    }

    [Fact]
    public void APhotoTakenOnItsSideIsTurnedUprightAsItsOrientationTagSays()
    {
        using var files = new GalleryFixtures();
        var jpeg = PictureCodec.EncodeJpeg(GalleryFixtures.TwoTone(40, 30), 95);
        string path = files.Write("sideways.jpg", WithOrientation(jpeg, 6));

        var picture = new GalleryPictureLoader(4096).Load(path).Picture!;

        // Tag 6: the stored picture is turned a quarter clockwise for display, so its red left half ends on top.
        Assert.Equal((30, 40), (picture.Width, picture.Height));
        // Row 0 is the bottom row here, so y = 35 of 40 lies near the top. The loose thresholds
        // leave room for JPEG loss around 220 and 30.
        Assert.True(picture.GetPixel(15, 35).R > 150 && picture.GetPixel(15, 35).B < 100);
        Assert.True(picture.GetPixel(15, 5).B > 150 && picture.GetPixel(15, 5).R < 100);
    }

    /// <summary>Inserts an EXIF block holding only the orientation tag right after the JPEG start marker.</summary>
    private static byte[] WithOrientation(byte[] jpeg, byte orientation)
    {
        byte[] exif =
        {
            0xFF, 0xE1, 0x00, 34, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'I', (byte)'I', 0x2A, 0, 8, 0, 0, 0,
            1, 0, 0x12, 0x01, 3, 0, 1, 0, 0, 0, orientation, 0, 0, 0,
            0, 0, 0, 0,
        };
        // The first two bytes must stay in front, so the block is spliced in between them and the
        // untouched rest.
        return jpeg[..2].Concat(exif).Concat(jpeg[2..]).ToArray();
    }

    [Theory]
    [InlineData("not-a-picture.png", "Gambar tidak dapat dibaca: not-a-picture.png")]
    [InlineData("empty.jpg", "Gambar tidak dapat dibaca: empty.jpg")]
    [InlineData("missing.png", "Berkas tidak ditemukan: missing.png")]
    public void AFileThatCannotBeDecodedGivesAClearMessage(string name, string message)
    {
        // Both bad files are written in each case, but missing.png never is, which separates "not
        // found" from "unreadable". The messages carry the file name without its folder.
        using var files = new GalleryFixtures();
        files.Write("not-a-picture.png", "hello, this is text"u8.ToArray());
        files.Write("empty.jpg", Array.Empty<byte>());

        var result = new GalleryPictureLoader(4096).Load(Path.Combine(files.Root, name));

        Assert.False(result.Success);
        Assert.Equal(message, result.Error);
    }

    [Fact]
    public void ATruncatedPhotoStillLoadsWhatItHolds()
    {
        using var files = new GalleryFixtures();
        var full = PictureCodec.EncodeJpeg(Picture.Filled(300, 200, new Color32(120, 90, 60, 255)));
        string path = files.Write("cut.jpg", full[..(full.Length * 2 / 3)]);

        var result = new GalleryPictureLoader(4096).Load(path);

        // Only success and the full 300x200 size are checked; what fills the lost third is left
        // open.
        Assert.True(result.Success, result.Error);
        Assert.Equal((300, 200), (result.Picture!.Width, result.Picture.Height));
    }

    /// <summary>A graphics device whose textures are at most 1024 pixels on a side.</summary>
    private sealed class SmallTextureBackend : IRenderBackend
    {
        /// <summary>
        /// Drawing is passed on to the software renderer, so the texture limit is the one thing
        /// this backend defines itself.
        /// </summary>
        public void Render(RenderTexture target, DrawList list) => RenderBackend.SoftwareRenderer.Render(target, list);
        public Picture ReadPixels(RenderTexture target) => RenderBackend.SoftwareRenderer.ReadPixels(target);
        public void Release(RenderTexture target) => RenderBackend.SoftwareRenderer.Release(target);
        public int MaxTextureSize => 1024;
    }
}
