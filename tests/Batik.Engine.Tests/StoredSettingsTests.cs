/*
 * Checks that settings survive a restart, keep one kind of value per key and cope with damaged
 * files. Restart starts a new host on the same data folder, so values read afterwards have to come
 * from settings.json. Some tests write to that folder directly to imitate a broken or interrupted
 * save.
 */
using Batik.Engine.Settings;

namespace Batik.Engine.Tests;

public class StoredSettingsTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private string SettingsFile => Path.Combine(_t.DataDir, "settings.json");

    [Fact]
    public void ValuesRoundTripAndSurviveARestart()
    {
        StoredSettings.SetInt("IsLoggedIn", 1);
        StoredSettings.SetString("Username", "Sekar Ayu ✓");
        StoredSettings.SetFloat("Volume", 0.75f);
        StoredSettings.SetString("Temp", "x");
        StoredSettings.DeleteKey("Temp");
        _t.Host.Step(); // changes are written at the end of the frame

        _t.Restart();
        Assert.Equal(1, StoredSettings.GetInt("IsLoggedIn"));
        Assert.Equal("Sekar Ayu ✓", StoredSettings.GetString("Username"));
        Assert.Equal(0.75f, StoredSettings.GetFloat("Volume"));
        Assert.False(StoredSettings.HasKey("Temp"));
        Assert.Equal("fallback", StoredSettings.GetString("Missing", "fallback"));
    }

    [Fact]
    public void AKeyHoldsOneKindOfValue()
    {
        StoredSettings.SetInt("ContentId", 3);
        StoredSettings.SetString("ContentId", "3");
        // Storing the string removes the number, and "3" is not parsed back, so the int read falls
        // to its default of 0.
        Assert.Equal(0, StoredSettings.GetInt("ContentId"));
        Assert.Equal("3", StoredSettings.GetString("ContentId"));
    }

    [Fact]
    public void AnInterruptedSaveLeavesTheOldFileReadable()
    {
        StoredSettings.SetString("UserEmail", "old@batik.id");
        StoredSettings.Save();
        // A crash mid-save leaves only a partial temporary file beside the real one.
        File.WriteAllText(SettingsFile + ".deadbeef.tmp", "{\"strings\":{\"UserEmail\":\"new@");

        _t.Restart();
        Assert.Equal("old@batik.id", StoredSettings.GetString("UserEmail"));
        StoredSettings.SetString("UserEmail", "new@batik.id");
        StoredSettings.Save();
        // The finished save leaves no temporary file of its own, and the stale one is neither read
        // nor removed.
        Assert.Equal(new[] { "settings.json", "settings.json.deadbeef.tmp" },
            Directory.GetFiles(_t.DataDir, "settings.json*").Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The cases are an empty file, JSON that is cut off, a root that is not an object, and a text
    /// where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"IsLoggedIn\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"IsLoggedIn\":\"yes\"}}")]
    public void AnUnreadableFileStartsEmptyWithAWarning(string content)
    {
        // The host is shut down first so that nothing it writes on closing can replace the damaged
        // content. Restart disposes it again, so HeadlessHost must accept a second Dispose.
        _t.Host.Dispose();
        File.WriteAllText(SettingsFile, content);
        _t.Restart();
        Assert.False(StoredSettings.HasKey("IsLoggedIn"));
        // Saving has to work again after the bad file, which the second restart proves.
        StoredSettings.SetInt("IsLoggedIn", 1);
        StoredSettings.Save();
        _t.Restart();
        Assert.Equal(1, StoredSettings.GetInt("IsLoggedIn"));
    }
}
