using Batik.App.Kernel;

namespace Batik.App.ARDraw;

/// <summary>The six motif scenes the lobby's play panel opens, in the lobby's order.</summary>
public static class MotifScenes
{
    public static readonly MotifSceneEntry[] All =
    [
        new(SceneNames.MotifScenes[0], "1", "motifs/abhi-boyo.png"),
        new(SceneNames.MotifScenes[1], "2", "motifs/sparkling-surabaya.png"),
        new(SceneNames.MotifScenes[2], "3", "motifs/remo-suroboyoan.png"),
        new(SceneNames.MotifScenes[3], "4", "motifs/kembang-bungur.png"),
        new(SceneNames.MotifScenes[4], "5", "motifs/kintir-kintiran.png"),
        new(SceneNames.MotifScenes[5], "6", "motifs/gembili-wonokromo.png"),
    ];
}
