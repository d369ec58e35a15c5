/*
 * Holds the names that scenes are registered and loaded under, so a changed value has to match
 * wherever the name is written out.
 */
namespace Batik.App.Kernel;

/// <summary>The scenes of the app, by the names other scenes load them with.</summary>
public static class SceneNames
{
    public const string Lobby = "Lobby_Scene";
    public const string Login = "Login_Scene";
    public const string UploadAndScan = "UploadAndScan";
    public const string ArScan = "AR_BatikUniversal";
    public const string ArDraw = "AR_BatikUniversalDraw";
    public const string Quiz = "7_Quiz_Game";
    public const string Leaderboard = "8_Leaderboard";

    public static readonly string[] MotifScenes =
    {
        "List1_MotifAbhiBoyo", "List2_MotifSparkling", "List3_MotifRemoSuroboyoan",
        "List4_MotifKembangBungur", "List5_MotifKintirKintiran", "List6_MotifGembiliWonokromo",
    };

    /// <summary>
    /// Each read builds a new sequence. Names added to MotifScenes are included automatically, but
    /// a new constant has to be added to this array by hand.
    /// </summary>
    public static IEnumerable<string> All => new[] { Lobby, Login, UploadAndScan, ArScan, ArDraw, Quiz, Leaderboard }.Concat(MotifScenes);
}
