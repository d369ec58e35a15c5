using Batik.App.ARScan;
using Batik.Engine.Core;

namespace Batik.App.ARDraw;

/// <summary>Tells the player, on the status line, whether the strokes will land on the cloth or in the air.</summary>
public sealed class TrackingHint : Component
{
    public const string TrackedMessage = "Kain terlacak — gambar di atas kain";
    public const string LostMessage = "Kain belum terlacak — goresan melayang di depan kamera";

    public TrackedClothSurface? surface;
    public ARScanStatusUI? status;
    private bool? _tracked;

    protected override void Update()
    {
        if (surface is null || status is null) return;
        bool tracked = surface.TrackedCloth is not null;
        if (tracked == _tracked) return;
        // Nothing to say before the marker exists: the loader speaks then.
        if (!tracked && _tracked is null) return;
        _tracked = tracked;
        if (tracked) status.ShowSuccess(TrackedMessage, 3);
        else status.ShowWarning(LostMessage);
    }
}
