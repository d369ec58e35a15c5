/*
 * Fills gaps in the scene registry so that loading a scene with no builder still shows a screen.
 * RegisterMissing gives each absent name a builder that calls Build with that name, and nothing is
 * drawn until the scene is loaded. Both ways out of the screen load the lobby by name.
 */
using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Kernel;

/// <summary>A themed "coming soon" screen with a way back to the lobby, for scenes not built yet.</summary>
public static class PlaceholderScene
{
    public static void RegisterMissing(IEnumerable<string> names)
    {
        // Names already registered keep their own builder, so this belongs after the real scenes
        // are registered. Each lambda captures its own name, which Build uses only for the log
        // line.
        foreach (var name in names)
            if (!SceneRegistry.Contains(name)) SceneRegistry.Register(name, _ => Build(name));
    }

    private static void Build(string name)
    {
        var theme = BatikTheme.Default;
        var canvas = UiFactory.Canvas("MainCanvas", theme);
        var bg = UiFactory.Panel(canvas.RectTransform, "Background", theme, theme.Background, radius: 0);
        bg.RectTransform.Stretch();
        UiFactory.PatternBackground(canvas.RectTransform, theme);
        var card = UiFactory.Panel(canvas.RectTransform, "Placeholder_Panel", theme, shadow: true);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 300), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var title = UiFactory.Label(card.Transform, "Title_Text", "Segera hadir", theme, TextStyle.Title);
        // Measured from the top of the 300-high card, the title covers 40 to 84, the body 100 to
        // 180 and the button 212 to 264, so longer text has little room to grow.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(340, 44), new Vector2(0, -40), new Vector2(0.5f, 1));
        title.Alignment = TextAnchor.MiddleCenter;
        // The scene's code name means nothing to a player; it goes to the log for the developer.
        Log.Info("[PlaceholderScene] '" + name + "' is not built yet");
        var body = UiFactory.Label(card.Transform, "Scene_Text", "Bagian ini sedang disiapkan. Nantikan di versi berikutnya.", theme);
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(340, 80), new Vector2(0, -100), new Vector2(0.5f, 1));
        body.Alignment = TextAnchor.MiddleCenter;
        var back = UiFactory.Button(card.Transform, "Back_Button", "← Kembali ke lobi", theme);
        ((RectTransform)back.Transform).Place(new Vector2(0.5f, 0), new Vector2(260, 52), new Vector2(0, 36), new Vector2(0.5f, 0));
        back.OnClick.AddListener(() => SceneManager.LoadScene(SceneNames.Lobby));
        canvas.GameObject.AddComponent<BackHandler>().OnBack.AddListener(() => SceneManager.LoadScene(SceneNames.Lobby));
    }
}
