/*
 * Fills one motif's AR content in two steps: Setup writes the text at once, and the LoadPicture
 * coroutine brings the picture later. LoadPicture waits for SupabaseStorage, resamples the result
 * to a square and hands that one Picture to LoadedPicture and both renderers. The text and
 * renderers are assigned from outside; a missing one costs a warning and the rest goes on. The
 * _load field holds the download under way, so that a later Setup can stop it.
 */
using System.Collections;
using Batik.App.Catalogue;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.Routines;

namespace Batik.App.ARScan;

/// <summary>The AR content's face: the motif's picture on the cloth and on a flat card, its name and description as text.</summary>
public sealed class ARMotifView : Component
{
    public const string NoTextFallback = "(Deskripsi belum tersedia)";
    public const int PictureSize = 512;

    public SpriteRenderer? motifSpriteRenderer;
    public WorldText? explanationText;
    public QuadRenderer? kainRenderer;
    private Coroutine? _load;

    /// <summary>The 512x512 picture shown, once loaded.</summary>
    public Picture? LoadedPicture { get; private set; }

    /// <summary>The motif last set up.</summary>
    public MotifItem? Data { get; private set; }

    /// <summary>
    /// Null data changes nothing: the text, the picture and Data stay as they were.
    /// </summary>
    public void Setup(MotifItem? data)
    {
        if (data == null)
        {
            Log.Warning("[ARMotifView] Setup gagal: data null");
            return;
        }
        Data = data;
        Log.Info("[ARMotifView] Setup motif: nama='" + data.nama + "' | deskripsi length=" + (data.deskripsi?.Length ?? -1));

        if (explanationText != null)
        {
            explanationText.Value = ComposeText(data);
            if (explanationText.Value == NoTextFallback)
                Log.Warning("[ARMotifView] nama & deskripsi dua-duanya kosong untuk batikId=" + data.batikId);
            explanationText.Color = Color32.White;
            explanationText.AutoSize = true;
            explanationText.MinSize = 2;
            explanationText.MaxSize = 8;
        }
        else Log.Warning("[ARMotifView] explanationText belum di-assign");

        if (!string.IsNullOrEmpty(data.imageUrl))
        {
            // A download still running is stopped first, or the earlier motif's picture could
            // arrive late and replace the newer one.
            if (_load != null) StopCoroutine(_load);
            _load = StartCoroutine(LoadPicture(data.imageUrl));
        }
        else Log.Warning("[ARMotifView] imageUrl kosong");
    }

    /// <summary>Name in bold on its own line above the description; either alone as it is.</summary>
    public static string ComposeText(MotifItem data)
    {
        string n = data.nama ?? "", d = data.deskripsi ?? "";
        // With one part empty, n + d is simply the other part: "Kawung" and "" give "Kawung". With
        // both filled, the name gets the bold tags and a line break before the description.
        string text = n.Length == 0 || d.Length == 0 ? n + d : "<b>" + n + "</b>\n" + d;
        return text.Length == 0 ? NoTextFallback : text;
    }

    private IEnumerator LoadPicture(string url)
    {
        Log.Info("[ARMotifView] Load image: " + url);
        Picture? texture = null;
        string? error = null;
        // The callbacks only fill the two locals, which the code after the wait reads. A null
        // texture ends the routine with the renderers and LoadedPicture unchanged.
        yield return SupabaseStorage.Instance.LoadTexture(url, t => texture = t, e => error = e);
        _load = null;
        if (error != null) Log.Info("[ARMotifView] Gagal load image: " + error + " | URL: " + url);
        if (texture == null)
        {
            Log.Info("[ARMotifView] Texture null");
            yield break;
        }
        var picture = PictureResampler.Resample(texture, PictureSize, PictureSize);
        LoadedPicture = picture;
        Log.Info($"[ARMotifView] Gambar motif dimuat: {texture.Width}x{texture.Height} -> {PictureSize}x{PictureSize}");
        if (motifSpriteRenderer != null) motifSpriteRenderer.Picture = picture;
        else Log.Warning("[ARMotifView] motifSpriteRenderer belum di-assign");
        if (kainRenderer != null) kainRenderer.Picture = picture;
        else Log.Warning("[ARMotifView] kainRenderer belum di-assign");
    }
}
