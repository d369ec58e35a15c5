namespace Batik.Services.Dashboard;

/// <summary>A tracking-quality rating from 0 to 100; <see cref="Problem"/> says why an untrackable picture fails.</summary>
public sealed record PictureQuality(int Score, bool Trackable, string? Problem);
