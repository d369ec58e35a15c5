namespace Batik.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Scales with the window, between matching its width (0) and its height (1).</summary>
    ScaleWithScreenSize,
    /// <summary>
    /// A phone-shaped stage of exactly the reference size, scaled to fit the window and centred;
    /// the rest of the window is a surround drawn by the scaler.
    /// </summary>
    PhoneStage,
}
