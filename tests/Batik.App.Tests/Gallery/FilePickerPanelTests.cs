/*
 * Exercises the in-app file picker against real files in a temporary folder: browsing, choosing,
 * dropping files and leaving without a choice. The nested Picking class joins the file fixtures, a
 * headless host and a list that records each answer the panel gives. Tests create their files
 * first, then call Open, because the panel lists what is on disk. Checking the whole list shows
 * both what was answered and how often.
 */
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Tests.Gallery;

public class FilePickerPanelTests
{
    private sealed class Picking : IDisposable
    {
        public readonly GalleryFixtures Files = new();
        public readonly AppTestHost App = new(_ => { });
        /// <summary>
        /// Receives the panel's callback. An empty list means no answer yet, while a list holding
        /// one null means the player left without choosing.
        /// </summary>
        public readonly List<string?> Answers = new();
        public FilePickerPanel Panel = null!;

        public void Open(FileTypeFilter filter, params string[] folders)
        {
            Panel = FilePickerPanel.Open(new FilePickerRequest("Pilih gambar motif", folders, filter), BatikTheme.Default, Answers.Add);
            App.Host.Step(2);
        }

        /// <summary>
        /// True only for an object that exists and is visible through all its parents; a name that
        /// is not found gives false.
        /// </summary>
        public bool Has(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

        /// <summary>
        /// The host goes first, so the panel is no longer running when its files are removed.
        /// </summary>
        public void Dispose() { App.Dispose(); Files.Dispose(); }
    }

    [Fact]
    public void TheGridShowsSubfoldersAndFilesOfTheTypeWithThumbnailsAndAClickChoosesOne()
    {
        using var t = new Picking();
        string a = t.Files.Png("Pictures/kawung.png");
        t.Files.Jpeg("Pictures/parang.jpg", 60, 40);
        t.Files.Write("Pictures/notes.txt", "x"u8.ToArray());
        t.Files.Png("Pictures/Batik/truntum.png");
        t.Open(FileTypeFilter.Images, Path.Combine(t.Files.Root, "Pictures"));

        Assert.Equal("Pilih gambar motif", t.App.Host.TextOf("FilePicker_Title"));
        Assert.True(t.Has("File_kawung.png") && t.Has("File_parang.jpg") && t.Has("Folder_Batik"));
        Assert.False(t.Has("File_notes.txt"));
        var thumb = GameObject.Find("File_kawung.png")!.GetComponentsInChildren<Image>(true).First(i => i.Name == "Thumbnail");
        // The picture arrives some frames after the tile, so wait for the sprite before reading
        // its size.
        Assert.True(t.App.Host.RunUntil(() => thumb.Enabled && thumb.Sprite != null));
        Assert.Equal((40, 30), (thumb.Sprite!.Width, thumb.Sprite.Height));

        t.App.Host.ClickObject("Folder_Batik");
        t.App.Host.Step(2);
        Assert.True(t.Has("File_truntum.png"));
        Assert.False(t.Has("File_kawung.png"));
        t.App.Host.ClickObject("FilePicker_Up");
        t.App.Host.Step(2);
        Assert.True(t.Has("File_kawung.png"));
        // The root folder is as high as the picker goes.
        Assert.False(GameObject.Find("FilePicker_Up")!.GetComponent<Button>()!.Interactable);

        t.App.Host.ClickObject("File_kawung.png");
        t.App.Host.Step(2);
        Assert.Equal(new[] { a }, t.Answers);
        Assert.False(t.Has("FilePicker_Canvas"));
    }

    [Fact]
    public void TilesOfSavedPicturesShowTheTimeThatTellsThemApart()
    {
        using var t = new Picking();
        // The first two names differ only in their time, the part a caption cut at the end would
        // lose.
        string[] names = { "BatikColour_20261224_130506.png", "BatikColour_20261224_144937.png", "BatikCustomization_20261224_144955.png", "kawung.png" };
        foreach (var name in names) t.Files.Png("Pictures/" + name);
        t.Open(FileTypeFilter.Images, Path.Combine(t.Files.Root, "Pictures"));
        foreach (var name in names)
        {
            var caption = GameObject.Find("File_" + name)!.GetComponentsInChildren<Text>().Single(x => x.Name != "Badge");
            string shown = caption.VisibleText.Replace("\n", "");
            // The last 11 characters are the time and extension, such as "_130506.png".
            // "kawung.png" has only 10, so Math.Min takes the whole name and avoids a range error.
            // Line breaks were removed above because a caption may wrap.
            Assert.EndsWith(name[^Math.Min(11, name.Length)..], shown);
            Assert.Equal(name[..4], shown[..4]);
        }
    }

    [Fact]
    public void ADroppedFileOfTheTypeIsChosenAndOtherDropsAreRefusedWithAMessage()
    {
        using var t = new Picking();
        string text = t.Files.Write("elsewhere/readme.txt", "x"u8.ToArray());
        string picture = t.Files.Png("elsewhere/motif.png");
        // A start folder that does not exist must lead to the empty view with its drag hint, not
        // to an exception.
        t.Open(FileTypeFilter.Images, Path.Combine(t.Files.Root, "missing-folder"));
        Assert.Contains("Tarik berkas", t.App.Host.TextOf("FilePicker_Empty"));

        t.App.Host.Input.DropFiles(text);
        t.App.Host.Step(2);
        Assert.Empty(t.Answers);
        Assert.Equal("Jenis berkas tidak didukung: readme.txt (pakai PNG, JPG, JPEG, WEBP, BMP, GIF)", t.App.Host.TextOf("FilePicker_Status"));

        // In a mixed drop the unsupported file comes first and must not stop the picture behind it
        // from being chosen.
        t.App.Host.Input.DropFiles(text, picture);
        t.App.Host.Step(2);
        Assert.Equal(new[] { picture }, t.Answers);
    }

    [Theory]
    [InlineData("FilePicker_Cancel")]
    [InlineData("FilePicker_Close")]
    [InlineData("Escape")]
    [InlineData("SceneChange")]
    public void EveryWayOfLeavingAnswersNullExactlyOnce(string how)
    {
        using var t = new Picking();
        t.Files.Png("Pictures/a.png");
        t.Open(FileTypeFilter.Images, Path.Combine(t.Files.Root, "Pictures"));

        if (how == "Escape") t.App.Host.PressKey(Key.Escape);
        else if (how == "SceneChange")
        {
            SceneRegistry.Register("Other_Scene", _ => { });
            t.App.Host.LoadScene("Other_Scene");
        }
        else t.App.Host.ClickObject(how);
        // The extra frames give a second answer, for instance one sent while the panel is being
        // destroyed, time to show up.
        t.App.Host.Step(3);

        Assert.Equal(new string?[] { null }, t.Answers);
        Assert.False(t.Has("FilePicker_Canvas"));
    }

    [Fact]
    public void AVideoPickListsVideosWithTheirTypeOnTheTile()
    {
        using var t = new Picking();
        // The file holds just four bytes, so its tile and badge cannot depend on a decodable
        // video.
        t.Files.Write("Videos/cloth.mp4", new byte[] { 0, 0, 0, 24 });
        t.Files.Png("Videos/still.png");
        t.Open(FileTypeFilter.Videos, Path.Combine(t.Files.Root, "Videos"));

        Assert.True(t.Has("File_cloth.mp4"));
        Assert.False(t.Has("File_still.png"));
        var badge = GameObject.Find("File_cloth.mp4")!.GetComponentsInChildren<Text>(true).First(x => x.Name == "Badge");
        Assert.Equal("MP4", badge.Value);
    }
}
