/*
 * Checks what the static customization session keeps between scenes: the source picture, the
 * pending perspective step, the free-draw sketch and the extracted elements. Part of that state
 * also lives outside memory, as a stored mark and a cached image file, and some tests write those
 * directly. Because the session is shared by all tests, each one starts and ends with Clear. A
 * counter on ExtractedElementsChanged shows when listeners are told.
 */
using Batik.App.Customization;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;

namespace Batik.App.Tests.Customization;

public class CustomizationFlowSessionTests : IDisposable
{
    private readonly AppTestHost _t = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so the count starts at zero every time.
    /// </summary>
    private int _changes;

    public CustomizationFlowSessionTests()
    {
        // Clear raises the change event, so it comes before the subscription; the other way round
        // each count would be off.
        CustomizationFlowSession.Clear();
        CustomizationFlowSession.ExtractedElementsChanged += Count;
    }

    public void Dispose()
    {
        // Unsubscribed first because the event is static and would keep this instance alive and
        // counting.
        CustomizationFlowSession.ExtractedElementsChanged -= Count;
        CustomizationFlowSession.Clear();
        _t.Dispose();
    }

    private void Count() => _changes++;

    private static Picture Cloth() => Picture.Filled(8, 6, new Color32(107, 62, 38));

    [Fact]
    public void ASourcePictureWaitsForPerspectiveUntilItIsProcessed()
    {
        // Setting no picture must not leave a perspective step pending.
        CustomizationFlowSession.SetSourceImage(null);
        Assert.False(CustomizationFlowSession.ShouldOpenPerspectiveTransform);

        CustomizationFlowSession.SetSourceImage(Cloth());
        Assert.True(CustomizationFlowSession.ShouldOpenPerspectiveTransform);
        Assert.Equal(1, StoredSettings.GetInt(CustomizationFlowSession.PendingPerspectiveKey));
        Assert.True(File.Exists(CustomizationFlowSession.CachedImagePath));

        CustomizationFlowSession.SetProcessedImage(Picture.Filled(4, 4, Color32.White));
        Assert.False(CustomizationFlowSession.ShouldOpenPerspectiveTransform);
        Assert.False(StoredSettings.HasKey(CustomizationFlowSession.PendingPerspectiveKey));
        // The processed picture, 4 wide, has taken the place of the source, which was 8 wide.
        Assert.Equal(4, CustomizationFlowSession.SourceTexture!.Width);
    }

    [Fact]
    public void TheStoredPendingMarkAloneAsksForPerspectiveAndProcessingClearsIt()
    {
        // Only the mark is written, so the step is pending although there is no picture. Callers
        // must be ready for both at once.
        StoredSettings.SetInt(CustomizationFlowSession.PendingPerspectiveKey, 1);
        Assert.True(CustomizationFlowSession.ShouldOpenPerspectiveTransform);
        Assert.False(CustomizationFlowSession.HasSourceImage);

        CustomizationFlowSession.SetProcessedImage(Cloth());
        Assert.False(CustomizationFlowSession.ShouldOpenPerspectiveTransform);
        Assert.False(StoredSettings.HasKey(CustomizationFlowSession.PendingPerspectiveKey));
        Assert.True(CustomizationFlowSession.HasSourceImage);
    }

    [Fact]
    public void TheCachedFileStandsInForBytesLostWithTheProcess()
    {
        // The file is written without SetSourceImage, so the picture can only come from the cache.
        // PNG is lossless, which allows an exact colour comparison.
        File.WriteAllBytes(CustomizationFlowSession.CachedImagePath, PictureCodec.EncodePng(Cloth()));
        Assert.True(CustomizationFlowSession.HasSourceImage);
        Assert.Equal(new Color32(107, 62, 38), CustomizationFlowSession.SourceTexture!.GetPixel(0, 0));
    }

    [Fact]
    public void ANewSketchDiscardsTheEarlierResult()
    {
        CustomizationFlowSession.SetFreeDrawSketch(Cloth());
        CustomizationFlowSession.SetFreeDrawResult(Cloth());
        Assert.NotNull(CustomizationFlowSession.FreeDrawResultTexture);
        // A result belongs to the sketch it was made from, so a new sketch has to drop it.
        CustomizationFlowSession.SetFreeDrawSketch(Cloth());
        Assert.Null(CustomizationFlowSession.FreeDrawResultTexture);
        Assert.True(CustomizationFlowSession.HasFreeDrawSketch);
    }

    [Fact]
    public void ElementsGetTheirOwnInstanceIdsAndNotifyOnlyOnChange()
    {
        Assert.True(CustomizationFlowSession.RegisterExtractedElement("d1", null, null, Cloth()));
        // The same first argument is accepted twice and gives two separate elements. A missing
        // picture is refused with false and adds nothing.
        Assert.True(CustomizationFlowSession.RegisterExtractedElement("d1", "x", "r", Cloth()));
        Assert.False(CustomizationFlowSession.RegisterExtractedElement("d2", "x", "r", null));
        var ids = CustomizationFlowSession.ExtractedElements.Select(e => e.InstanceId).ToList();
        Assert.NotEqual(ids[0], ids[1]);
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        // The name was passed as null and is kept as an empty string.
        Assert.Equal("", CustomizationFlowSession.ExtractedElements[0].Name);
        Assert.Equal(2, _changes);

        CustomizationFlowSession.RemoveExtractedElementInstance("missing");
        Assert.Equal(2, _changes);
        CustomizationFlowSession.RemoveExtractedElementInstance(ids[0]);
        Assert.Equal(ids[1], Assert.Single(CustomizationFlowSession.ExtractedElements).InstanceId);
        CustomizationFlowSession.Clear();
        CustomizationFlowSession.Clear();
        // Two registrations and one removal make 3, and the two Clear calls add 2, although the
        // list is already empty at the second. The unknown id added nothing.
        Assert.Equal(5, _changes);
        Assert.False(CustomizationFlowSession.HasSourceImage);
    }
}
