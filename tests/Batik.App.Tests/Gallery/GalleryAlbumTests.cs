/*
 * Checks how pictures are written to the gallery album and where that album lies. The saving tests
 * use a real temporary folder and read the files back, since SavePng reports trouble in its result
 * instead of throwing. The last test covers only how the stored settings resolve to a folder.
 */
using Batik.App.Gallery;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Gallery;

public class GalleryAlbumTests
{
    [Fact]
    public void SavingUnderATakenNameAddsASuffixAndKeepsEveryPicture()
    {
        using var files = new GalleryFixtures();
        var album = new GalleryAlbum(Path.Combine(files.Root, "Wastrava"));
        var first = GalleryFixtures.TwoTone(8, 6);
        var second = Picture.Filled(5, 5, new Color32(0, 200, 0, 255));

        var a = album.SavePng(first, "BatikScan_20250131_142501.png");
        // A taken name gets the first free number before its extension: _1 here, then _2 for the
        // third save.
        var b = album.SavePng(second, "BatikScan_20250131_142501.png");
        var c = album.SavePng(second, "BatikScan_20250131_142501.png");

        Assert.True(a.Success && b.Success && c.Success);
        Assert.Equal("BatikScan_20250131_142501.png", Path.GetFileName(a.Path));
        Assert.Equal("BatikScan_20250131_142501_1.png", Path.GetFileName(b.Path));
        Assert.Equal("BatikScan_20250131_142501_2.png", Path.GetFileName(c.Path));
        // PNG is lossless, so equal pixels prove that the later saves did not overwrite the first
        // picture.
        Assert.Equal(first.Pixels, PictureCodec.DecodeFile(a.Path)!.Pixels);
        Assert.Equal(second.Pixels, PictureCodec.DecodeFile(b.Path)!.Pixels);
        // The temporary files are gone: the album holds only the three pictures.
        Assert.Equal(3, Directory.GetFiles(album.Folder, "*", SearchOption.AllDirectories).Length);
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("sub/inside.png")]
    [InlineData("/tmp/absolute.png")]
    [InlineData(".hidden.png")]
    [InlineData("")]
    public void ANameWithAFolderOrNoNameIsRefusedAndNothingIsWritten(string name)
    {
        using var files = new GalleryFixtures();
        var album = new GalleryAlbum(Path.Combine(files.Root, "Wastrava"));

        var result = album.SavePng(Picture.Filled(4, 4, Color32.White), name);

        Assert.False(result.Success);
        Assert.NotEmpty(result.Error);
        // The search starts at the parent of the album, where "../outside.png" would have landed.
        Assert.Empty(Directory.GetFiles(files.Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AnAlbumThatCannotBeCreatedReportsAFailureInsteadOfThrowing()
    {
        using var files = new GalleryFixtures();
        // An ordinary file stands where the album's parent folder should be, so creating the album
        // must fail.
        string blocker = files.Write("not-a-folder", new byte[] { 1 });
        var album = new GalleryAlbum(Path.Combine(blocker, "Wastrava"));

        var result = album.SavePng(Picture.Filled(4, 4, Color32.White), "x.png");

        Assert.False(result.Success);
        Assert.Equal("Gambar gagal disimpan ke album.", result.Error);
    }

    [Fact]
    public void TheAlbumFolderFollowsTheSettingsAndDefaultsUnderPictures()
    {
        using var host = new AppTestHost();
        Batik.Engine.Settings.StoredSettings.SetString(GallerySettings.PicturesFolderKey, "/data/pics");
        Assert.Equal("/data/pics/Wastrava", GallerySettings.FromStoredSettings().AlbumFolder);
        // An explicit album folder wins over the pictures folder and is used as it stands, without
        // "Wastrava" appended.
        Batik.Engine.Settings.StoredSettings.SetString(GallerySettings.AlbumFolderKey, "/elsewhere/album");
        Assert.Equal("/elsewhere/album", GallerySettings.FromStoredSettings().AlbumFolder);
    }
}
