/*
 * Saves three captures under one timestamp into a temporary folder and checks that the later names
 * take _2 and _3, and that three files are all the folder holds.
 */
using Batik.App.Scoring;

namespace Batik.App.Tests.Scoring;

public class CaptureFilesTests
{
    [Fact]
    public void CapturesWithinOneSecondGetSuffixesAndNoTemporaryFileStays()
    {
        var dir = Directory.CreateTempSubdirectory("batik-captures-").FullName;
        try
        {
            var time = new DateTime(2026, 12, 24, 9, 5, 7);
            string a = CaptureFiles.SaveUnique(dir, "user_drawing_", time, [1, 2, 3]);
            string b = CaptureFiles.SaveUnique(dir, "user_drawing_", time, [4, 5]);
            string c = CaptureFiles.SaveUnique(dir, "user_drawing_", time, [6]);

            Assert.Equal("user_drawing_20261224_090507.png", Path.GetFileName(a));
            Assert.Equal("user_drawing_20261224_090507_2.png", Path.GetFileName(b));
            Assert.Equal("user_drawing_20261224_090507_3.png", Path.GetFileName(c));
            // Read after the two later saves, so a name clash is shown to add a file and leave the
            // first capture's bytes untouched.
            Assert.Equal([1, 2, 3], File.ReadAllBytes(a));
            Assert.Equal(3, Directory.GetFiles(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }
}
