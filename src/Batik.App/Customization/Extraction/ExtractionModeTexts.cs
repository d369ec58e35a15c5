/*
 * Turns an extraction mode into the value sent to the backend and the Indonesian status lines the
 * player reads. Each method tests only for Sam2, so an undefined value gets the OpenCV text.
 */
namespace Batik.App.Customization.Extraction;

/// <summary>The wire value and the player-facing texts of each extraction mode.</summary>
public static class ExtractionModeTexts
{
    public static string Wire(ExtractionMode mode) => mode == ExtractionMode.Sam2 ? "sam2" : "opencv";

    public static string Selected(ExtractionMode mode) =>
        mode == ExtractionMode.Sam2 ? "Mode ELEMENTS (SAM2) aktif." : "Mode ISEN-ISEN (OpenCV) aktif.";

    public static string Processing(ExtractionMode mode) =>
        mode == ExtractionMode.Sam2 ? "Memproses ELEMENTS dengan SAM2..." : "Memproses ISEN-ISEN dengan OpenCV...";
}
