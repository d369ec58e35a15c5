using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Scoring;

/// <summary>The pieces of a result panel that its manager fills in.</summary>
public sealed record ResultPanelParts(GameObject Panel, Text ResultText, Text DetailText, RawImage Overlay, GameObject[] Stars, RectTransform Buttons);
