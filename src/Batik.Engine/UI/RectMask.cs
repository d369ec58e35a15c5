using Batik.Engine.Core;

namespace Batik.Engine.UI;

/// <summary>Clips drawing and pointer hits of the children to this rect (its screen bounding box).</summary>
public sealed class RectMask : Component
{
}
