using Batik.App.Customization.Canvas;
using Batik.App.Customization.FreeDraw;
using Batik.App.Customization.Paint;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>
/// The artist's customize board: the pipeline's panels under one menu navigation. The steps before the canvas
/// (perspective correction, extraction, the saved-elements library) are built by their subsystems when they have
/// registered a panel of that name; the canvas, free draw and colouring follow. The board opens on the first
/// earlier step that exists, else on the canvas; a pending capture opens the perspective panel.
/// </summary>
public static class CustomizeBoard
{
    public const string ContentName = "CustomizeBoard_Content";

    /// <summary>Panels other subsystems provide, in the order of the pipeline.</summary>
    public static readonly string[] UpstreamPanels = { MenuNavigationManager.PerspectivePanelName, "ExtractProcess_Panel", "ElementsSelection_Panel" };

    public static void Register() => LobbyPanels.Register(LobbyBoards.ArtistCustomize, Build);

    public static GameObject Build(Transform parent, BatikContext context)
    {
        var content = UiFactory.Rect(parent, ContentName);
        content.Stretch();
        var nav = content.GameObject.AddComponent<MenuNavigationManager>();
        var menus = UpstreamPanels.Select(name => LobbyPanels.Build(name, content, context)).OfType<GameObject>().ToList();
        nav.leaveBoard = () => Leave(parent, context);
        void Back() => nav.BackOrLeave();
        GameObject? freeDraw = null, coloring = null;
        var canvas = CustomizationCanvasPanel.Build(content, context.Gallery, Back, () => nav.OpenMenu(freeDraw));
        freeDraw = FreeDrawPanel.Build(content, Back, () => nav.OpenMenu(coloring)).GameObject;
        coloring = ColoringPanel.Build(content, context.Gallery, Back).GameObject;
        canvas.openMenu = nav.OpenMenu;
        canvas.RunState = context.Customization;
        menus.AddRange(new[] { canvas.GameObject, freeDraw, coloring });
        nav.managedMenus = menus;
        nav.initialMenu = menus[0];
        nav.Initialize();
        MenuNavigationManager.TransitionPreparer = (_, current, target) => CustomizationCanvasPanel.FreeDrawPreparation(current, target);
        return content.GameObject;
    }

    /// <summary>Back from the board's first step: the board closes and the artist's main menu shows again.</summary>
    private static void Leave(Transform board, BatikContext context)
    {
        context.Customization.CaptureOpenedFromBoard = false;
        board.GameObject.SetActive(false);
        board.Parent?.Find("Artist_MainMenu")?.GameObject.SetActive(true);
    }
}
