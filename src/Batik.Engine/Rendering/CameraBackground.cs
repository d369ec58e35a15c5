using Batik.Engine.Core;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// The live camera frame behind the 3D content: on the camera's object, it fills the camera's view with a
/// picture (or render texture), cropped to keep its aspect (aspect fill), optionally mirrored.
/// </summary>
public sealed class CameraBackground : Component
{
    public TextureSource Frame { get; set; }
    public Picture? Picture { get => Frame.Picture; set => Frame = value; }
    public Color32 Tint { get; set; } = Color32.White;
    public bool MirrorX { get; set; }

    internal void Emit(DrawList list, Rect viewport)
    {
        if (Frame.IsEmpty) return;
        float tw = viewport.Width, th = viewport.Height, fw = Frame.Width, fh = Frame.Height;
        // Aspect fill: crop the frame's longer side so it covers the target.
        float targetAspect = tw / th, frameAspect = fw / fh;
        Rect uv = frameAspect > targetAspect
            ? new Rect((1 - targetAspect / frameAspect) / 2, 0, targetAspect / frameAspect, 1)
            : new Rect(0, (1 - frameAspect / targetAspect) / 2, 1, frameAspect / targetAspect);
        if (MirrorX) uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        list.Texture(System.Numerics.Matrix3x2.Identity, viewport, Frame, uv, Tint);
    }
}
