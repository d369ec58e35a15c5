namespace Batik.App.ARDraw;

/// <summary>One of the six built-in motif scenes: its scene name, content id and the sample motif it traces.</summary>
public sealed record MotifSceneEntry(string SceneName, string ContentId, string PicturePath);
