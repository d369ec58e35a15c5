namespace Batik.Engine.UI;

/// <summary>The four type sizes of a theme.</summary>
public enum TextStyle { Title, Heading, Body, Caption }
