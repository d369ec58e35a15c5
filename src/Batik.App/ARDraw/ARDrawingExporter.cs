/*
 * Renders the capture camera's view into an off-screen target, reads it back as an opaque picture
 * and encodes it as PNG. CaptureDrawingPng goes through RenderToTexture2D and passes on its null
 * when no camera is set. SaveToLocal is a separate step that writes whatever bytes the caller
 * hands it.
 */
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;
using Batik.Engine.Settings;

namespace Batik.App.ARDraw;

/// <summary>A stand-alone capture of the strokes on white, as PNG, optionally kept in the app's data folder.</summary>
public sealed class ARDrawingExporter : Component
{
    public Camera? captureCamera;
    public int exportWidth = 512;
    public int exportHeight = 512;

    public Picture? RenderToTexture2D()
    {
        if (captureCamera is null) return null;
        bool wasEnabled = captureCamera.Enabled;
        // The capture looks from where the player looks, so the main camera's pose is copied. The
        // field of view stays the capture camera's own.
        if (Camera.Main is { } main && main != captureCamera)
        {
            captureCamera.Transform.Position = main.Transform.Position;
            captureCamera.Transform.Rotation = main.Transform.Rotation;
        }
        var flags = captureCamera.ClearFlags;
        var background = captureCamera.BackgroundColor;
        using var target = new RenderTexture(exportWidth, exportHeight);
        captureCamera.Enabled = true;
        captureCamera.TargetTexture = target;
        captureCamera.ClearFlags = CameraClearFlags.SolidColor;
        captureCamera.BackgroundColor = Color32.White;
        try
        {
            captureCamera.Render();
            var picture = target.ReadPixels();
            // The export is RGB without alpha: every pixel opaque.
            for (int i = 3; i < picture.Pixels.Length; i += 4) picture.Pixels[i] = 255;
            return picture;
        }
        finally
        {
            // Runs after a failed render too, and before the target is disposed at the end of the
            // method, so the camera does not keep a released texture.
            captureCamera.TargetTexture = null;
            captureCamera.ClearFlags = flags;
            captureCamera.BackgroundColor = background;
            captureCamera.Enabled = wasEnabled;
        }
    }

    public byte[]? CaptureDrawingPng() => RenderToTexture2D() is { } p ? PictureCodec.EncodePng(p) : null;

    /// <summary>Writes the bytes under <paramref name="fileName"/> in the persistent data folder (whole or not at all).</summary>
    public string SaveToLocal(byte[] pngBytes, string fileName)
    {
        // Only the last part of the name is kept: "a/b.png" is written as "b.png" directly in the
        // data folder.
        string path = Path.Combine(Application.PersistentDataPath, Path.GetFileName(fileName));
        Directory.CreateDirectory(Application.PersistentDataPath);
        AtomicFile.WriteAllBytes(path, pngBytes);
        Log.Info("Saved to: " + path);
        return path;
    }
}
