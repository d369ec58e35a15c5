namespace Batik.Engine.UI;

public enum ButtonStyle
{
    /// <summary>The screen's one accent action.</summary>
    Primary,
    /// <summary>Outlined, on the surface colour.</summary>
    Secondary,
    /// <summary>Text only.</summary>
    Ghost,
    /// <summary>Destructive actions.</summary>
    Danger,
}
