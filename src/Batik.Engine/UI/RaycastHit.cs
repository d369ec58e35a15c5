using System.Numerics;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>A graphic as the pointer sees it: where it was drawn, clipped and whether it takes hits.</summary>
internal readonly record struct RaycastHit(Graphic Graphic, Matrix3x2 ScreenToLocal, Vector2 Size, Rect Clip, bool Blocks)
{
    public bool Contains(Vector2 screen)
    {
        if (!Clip.Contains(screen)) return false;
        var p = Vector2.Transform(screen, ScreenToLocal);
        return p.X >= 0 && p.Y >= 0 && p.X <= Size.X && p.Y <= Size.Y;
    }
}
