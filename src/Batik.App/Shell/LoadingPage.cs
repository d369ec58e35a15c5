/*
 * Builds the waiting page once under the canvas it is given: a stretched background with a
 * pattern, and a centred card holding spinner, title and hint. Nothing here shows or hides it;
 * LobbyScene deactivates the whole canvas after the build and hands it to LoginManager.
 */
using System.Numerics;
using Batik.App.Feedback;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>The full-screen page shown while a sign-in and its role fetch run.</summary>
public static class LoadingPage
{
    public static void Build(RectTransform canvas)
    {
        var theme = LobbyUi.Theme;
        var page = UiFactory.Panel(canvas, "LoadingPage_Panel", theme, theme.Ink, radius: 0);
        page.RectTransform.Stretch();
        // Assigning Color replaces the whole tint, so the alpha of 36 is repeated to keep the
        // pattern faint.
        UiFactory.PatternBackground(page.Transform, theme, alpha: 36).Color = BatikTheme.SogaGold.WithAlpha(36);
        var card = UiFactory.Panel(page.Transform, "LoadingPage_Card", theme, theme.Surface, shadow: true);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(320, 230), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var spinner = UiFactory.Image(card.Transform, "LoadingPage_Spinner", FeedbackPictures.Spinner(theme.Secondary));
        // The spinner spans 30 to 102 below the card's top edge, and the title's top is 106 above
        // the bottom, which leaves 22 of the 230 between them.
        spinner.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(72, 72), new Vector2(0, -66), new Vector2(0.5f, 0.5f));
        spinner.RaycastTarget = false;
        spinner.GameObject.AddComponent<LoadingSpinner1>();
        var title = UiFactory.Label(card.Transform, "LoadingPage_Title", "Menyiapkan lobi…", theme, TextStyle.Heading, theme.Ink, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 36), new Vector2(0, 70), new Vector2(0.5f, 0));
        var hint = UiFactory.Label(card.Transform, "LoadingPage_Hint", "Memeriksa akun dan peranmu", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleCenter);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 26), new Vector2(0, 36), new Vector2(0.5f, 0));
    }
}
