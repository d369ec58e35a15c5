using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.Settings;

namespace Batik.App.Customization;

/// <summary>
/// Hand-over state of the customization pipeline across scene changes: the source picture (also kept in a file,
/// with a pending flag in stored settings), the free-draw sketch and result, and the cut-outs for the canvas.
/// Pictures it hands out belong to it; readers never change or free them.
/// </summary>
public static class CustomizationFlowSession
{
    public const string PendingPerspectiveKey = "Customization.PendingPerspective";
    public const string CachedImageFileName = "customization_source.png";

    private static byte[]? _sourceImagePng;
    private static Picture? _sourceTexture;
    private static byte[]? _freeDrawSketchPng;
    private static Picture? _freeDrawSketchTexture;
    private static byte[]? _freeDrawResultPng;
    private static Picture? _freeDrawResultTexture;
    private static bool _shouldOpenPerspectiveTransform;
    private static readonly List<ExtractedElement> Elements = new();

    /// <summary>Raised after every change of the element list.</summary>
    public static event Action? ExtractedElementsChanged;

    public static string CachedImagePath => Path.Combine(Application.TemporaryCachePath, CachedImageFileName);

    public static bool HasSourceImage => _sourceImagePng is { Length: > 0 } || File.Exists(CachedImagePath);

    public static bool ShouldOpenPerspectiveTransform => _shouldOpenPerspectiveTransform || StoredSettings.GetInt(PendingPerspectiveKey, 0) == 1;

    public static bool HasFreeDrawSketch => _freeDrawSketchPng is { Length: > 0 };
    public static bool HasFreeDrawResult => _freeDrawResultPng is { Length: > 0 };

    public static IReadOnlyList<ExtractedElement> ExtractedElements => Elements.AsReadOnly();

    public static Picture? SourceTexture
    {
        get
        {
            if (_sourceTexture != null) return _sourceTexture;
            if (!HasSourceImage) return null;
            if (_sourceImagePng is not { Length: > 0 } && File.Exists(CachedImagePath))
            {
                try { _sourceImagePng = File.ReadAllBytes(CachedImagePath); }
                catch (IOException e) { Log.Warning("[CustomizationFlow] Gagal membaca " + CachedImageFileName + ": " + e.Message); return null; }
            }
            _sourceTexture = _sourceImagePng is { Length: > 0 } ? PictureCodec.Decode(_sourceImagePng) : null;
            return _sourceTexture;
        }
    }

    public static Picture? FreeDrawSketchTexture => LoadSessionTexture(_freeDrawSketchPng, ref _freeDrawSketchTexture);
    public static Picture? FreeDrawResultTexture => LoadSessionTexture(_freeDrawResultPng, ref _freeDrawResultTexture);

    public static void SetSourceImage(Picture? texture)
    {
        if (texture == null) return;
        StoreSource(EncodeTexture(texture, "sumber"));
    }

    public static void SetProcessedImage(Picture? texture)
    {
        if (texture == null) return;
        StoreProcessed(EncodeTexture(texture, "hasil perspektif"));
    }

    /// <summary>
    /// <see cref="SetSourceImage"/> with the PNG encoding on a worker (a large photo takes a while); the session
    /// changes on the main thread when the bytes are ready, then <paramref name="done"/> learns whether a picture
    /// is now stored. The caller must not change the picture until then.
    /// </summary>
    public static void SetSourceImageAsync(Picture? texture, Action<bool> done)
    {
        if (texture == null) { done(false); return; }
        PixelJob.Run(() => EncodeTexture(texture, "sumber"), png => { StoreSource(png); done(png is { Length: > 0 }); }, e => Failed("sumber", e, done));
    }

    /// <summary><see cref="SetProcessedImage"/> with the encoding on a worker, as <see cref="SetSourceImageAsync"/>.</summary>
    public static void SetProcessedImageAsync(Picture? texture, Action<bool> done)
    {
        if (texture == null) { done(false); return; }
        PixelJob.Run(() => EncodeTexture(texture, "hasil perspektif"), png => { StoreProcessed(png); done(png is { Length: > 0 }); }, e => Failed("hasil perspektif", e, done));
    }

    private static void StoreSource(byte[]? png)
    {
        _sourceImagePng = png;
        _shouldOpenPerspectiveTransform = _sourceImagePng is { Length: > 0 };
        if (_shouldOpenPerspectiveTransform)
        {
            WriteCache(_sourceImagePng!);
            StoredSettings.SetInt(PendingPerspectiveKey, 1);
            StoredSettings.Save();
        }
        _sourceTexture = null;
    }

    private static void StoreProcessed(byte[]? png)
    {
        _sourceImagePng = png;
        if (_sourceImagePng is { Length: > 0 }) WriteCache(_sourceImagePng);
        _shouldOpenPerspectiveTransform = false;
        StoredSettings.DeleteKey(PendingPerspectiveKey);
        _sourceTexture = null;
    }

    private static void Failed(string label, Exception e, Action<bool> done)
    {
        Log.Warning("[CustomizationFlow] Gagal menyimpan " + label + ": " + e.Message);
        done(false);
    }

    public static void SetFreeDrawSketch(Picture? texture)
    {
        _freeDrawSketchPng = EncodeTexture(texture, "outline");
        _freeDrawSketchTexture = null;
        _freeDrawResultPng = null;
        _freeDrawResultTexture = null;
    }

    /// <summary>
    /// The free drawing as it is now. The same drawing again keeps the picture the session handed out, so the
    /// colouring made on it survives a look back at the drawing; only a changed drawing starts it again.
    /// </summary>
    public static void SetFreeDrawResult(Picture? texture)
    {
        var png = EncodeTexture(texture, "hasil free draw");
        if (png != null && _freeDrawResultPng != null && png.AsSpan().SequenceEqual(_freeDrawResultPng)) return;
        _freeDrawResultPng = png;
        _freeDrawResultTexture = null;
    }

    public static bool RegisterExtractedElement(string? id, string? name, string? resultPath, Picture? texture)
    {
        if (texture == null) return false;
        byte[] bytes;
        // Trimmed here, the one door every cut-out passes, so canvas layers get tight boxes whatever their source.
        try { bytes = PictureCodec.EncodePng(CutoutTrim.ToOpaqueBounds(texture)); }
        catch (Exception e)
        {
            Log.Warning("[CustomizationFlow] Cutout gagal disalin: " + e.Message);
            return false;
        }
        if (bytes.Length == 0) return false;
        Elements.Add(new ExtractedElement(id, name, resultPath, bytes));
        RaiseChanged();
        return true;
    }

    public static void RemoveExtractedElementInstance(string? instanceId)
    {
        if (string.IsNullOrEmpty(instanceId)) return;
        int index = Elements.FindIndex(e => string.Equals(e.InstanceId, instanceId, StringComparison.Ordinal));
        if (index < 0) return;
        Elements.RemoveAt(index);
        RaiseChanged();
    }

    public static void Clear()
    {
        _sourceImagePng = null;
        _shouldOpenPerspectiveTransform = false;
        StoredSettings.DeleteKey(PendingPerspectiveKey);
        try
        {
            if (File.Exists(CachedImagePath)) File.Delete(CachedImagePath);
        }
        catch (IOException e) { Log.Warning("[CustomizationFlow] Gagal menghapus " + CachedImageFileName + ": " + e.Message); }
        catch (InvalidOperationException) { /* no app folders yet */ }
        _sourceTexture = null;
        _freeDrawSketchPng = null;
        _freeDrawSketchTexture = null;
        _freeDrawResultPng = null;
        _freeDrawResultTexture = null;
        Elements.Clear();
        RaiseChanged();
    }

    internal static byte[]? EncodeTexture(Picture? texture, string label)
    {
        if (texture == null) return null;
        // Hand-over files are read back within the run: fast compression keeps a 1080p hand-over well under 0.15 s.
        try { return PictureCodec.EncodePngFast(texture); }
        catch (Exception e)
        {
            Log.Warning("[CustomizationFlow] Gagal menyimpan " + label + ": " + e.Message);
            return null;
        }
    }

    private static Picture? LoadSessionTexture(byte[]? png, ref Picture? cached)
    {
        if (cached != null) return cached;
        if (png is not { Length: > 0 }) return null;
        cached = PictureCodec.Decode(png);
        return cached;
    }

    private static void WriteCache(byte[] png)
    {
        try { AtomicFile.WriteAllBytes(CachedImagePath, png); }
        catch (IOException e) { Log.Warning("[CustomizationFlow] Gagal menyimpan " + CachedImageFileName + ": " + e.Message); }
    }

    private static void RaiseChanged()
    {
        var handlers = ExtractedElementsChanged;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Exception("[CustomizationFlow]", e); }
        }
    }
}
