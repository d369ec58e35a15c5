/*
 * Checks how MenuNavigationManager shows one menu at a time and keeps a history for going back.
 * Start builds a small scene with five panels, wires the manager to them and runs one frame, after
 * which a test calls the manager directly and compares the current menu, the visible panels and
 * the recorded openings. CustomizationFlowSession and TransitionPreparer are static and outlive a
 * host, so tests clear the session before they start, or after planting a photo in it, and put the
 * preparer back to null.
 */
using Batik.App.Customization;
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.Shell;

public class MenuNavigationManagerTests
{
    /// <summary>
    /// Holds the scene's objects for one test; the fields stay null until the scene callback in
    /// Start has filled them.
    /// </summary>
    private sealed class Board
    {
        public MenuNavigationManager Nav = null!;
        public GameObject Root = null!, A = null!, B = null!, C = null!, Perspective = null!;
        /// <summary>
        /// Names in the order onMenuOpened reported them. The menu chosen at start-up is not among
        /// them.
        /// </summary>
        public readonly List<string> Opened = new();
        public bool Shown(GameObject g) => g.ActiveInHierarchy;
    }

    /// <summary>A board with a root menu, two more menus and the perspective panel, all shown as the scene left them.</summary>
    private static (AppTestHost Host, Board Board) Start(bool withInitialMenu = true)
    {
        var b = new Board();
        // The callback builds the scene while the host is being made, so b is complete by the time
        // the constructor returns.
        var host = new AppTestHost(scene =>
        {
            var board = UiFactory.Rect(null, "Artist_CustomizeBoard");
            GameObject Menu(string name) => UiFactory.Rect(board, name).GameObject;
            b.Root = Menu("Root_Panel"); b.A = Menu("ExtractProcess_Panel"); b.B = Menu("Customization_Panel"); b.C = Menu("Freedraw_Panel");
            // The panel carries the name the manager itself publishes, so the two cannot drift
            // apart.
            b.Perspective = Menu(MenuNavigationManager.PerspectivePanelName);
            b.Nav = board.GameObject.AddComponent<MenuNavigationManager>();
            b.Nav.initialMenu = withInitialMenu ? b.Root : null;
            b.Nav.managedMenus = new List<GameObject> { b.Root, b.A, b.B, b.C, b.Perspective };
            b.Nav.onMenuOpened.AddListener(m => b.Opened.Add(m.Name));
        });
        // The first frame lets the manager pick its starting menu; before it the panels are still
        // as the scene left them.
        host.Host.Step();
        return (host, b);
    }

    [Fact]
    public void OpenBackReplaceAndBackToRootWalkTheStack()
    {
        // A photo left in the static session would make the perspective panel the first menu
        // instead of Root.
        CustomizationFlowSession.Clear();
        var (host, b) = Start();
        using var _ = host;
        Assert.Same(b.Root, b.Nav.CurrentMenu);
        Assert.True(b.Shown(b.Root));
        Assert.False(b.Shown(b.A) || b.Shown(b.B) || b.Shown(b.C) || b.Shown(b.Perspective));
        Assert.False(b.Nav.CanGoBack);

        b.Nav.OpenMenu(b.A);
        b.Nav.OpenMenu(b.B);
        Assert.True(b.Shown(b.B) && !b.Shown(b.A) && !b.Shown(b.Root));
        Assert.True(b.Nav.CanGoBack);

        // Replacing leaves no trace: Back returns to what was current before the last OpenMenu.
        b.Nav.ReplaceMenu(b.C);
        Assert.True(b.Shown(b.C) && !b.Shown(b.B));
        b.Nav.Back();
        Assert.Same(b.A, b.Nav.CurrentMenu);
        Assert.True(b.Shown(b.A) && !b.Shown(b.C));

        // Opening the menu that is already current adds no history and reports nothing. The
        // history went Root, then Root and A, stayed so through the replace, and fell back to Root
        // alone after Back, hence the count of 1.
        b.Nav.OpenMenu(b.A);
        Assert.Equal(1, b.Nav.HistoryCount);
        b.Nav.BackToRoot();
        Assert.Same(b.Root, b.Nav.CurrentMenu);
        Assert.Equal(0, b.Nav.HistoryCount);
        Assert.True(b.Shown(b.Root) && !b.Shown(b.A));
        // The second ExtractProcess_Panel comes from Back and the final Root_Panel from
        // BackToRoot; the repeated OpenMenu left no entry.
        Assert.Equal(new[] { "ExtractProcess_Panel", "Customization_Panel", "Freedraw_Panel", "ExtractProcess_Panel", "Root_Panel" }, b.Opened);
    }

    [Fact]
    public void BackOverTheCurrentMenuOnlyDropsItAndChangesNothing()
    {
        CustomizationFlowSession.Clear();
        var (host, b) = Start();
        using var _ = host;
        b.Nav.OpenMenu(b.A);
        // Opening A put Root in the history, and replacing A with Root leaves that entry in place,
        // so current and history now name the same menu.
        b.Nav.ReplaceMenu(b.Root);
        // The history holds only Root, which is current again.
        Assert.False(b.Nav.CanGoBack);
        // Forgets the two openings above so that the list shows only what Back reports.
        b.Opened.Clear();
        b.Nav.Back();
        Assert.Equal(0, b.Nav.HistoryCount);
        Assert.Same(b.Root, b.Nav.CurrentMenu);
        Assert.True(b.Shown(b.Root));
        Assert.Empty(b.Opened);

        // A destroyed menu in the history is skipped.
        b.Nav.OpenMenu(b.A);
        b.Nav.OpenMenu(b.B);
        // Destroyed at once, not at the end of the frame, so the history already holds a dead
        // entry when Back runs. Back must pass over it and land on Root.
        GameObject.DestroyImmediate(b.A);
        b.Nav.Back();
        Assert.Same(b.Root, b.Nav.CurrentMenu);
    }

    [Fact]
    public void MissingTargetsAndAMissingRootOnlyWarn()
    {
        CustomizationFlowSession.Clear();
        var (host, b) = Start(withInitialMenu: false);
        using var _ = host;
        b.Nav.OpenMenu(null);
        b.Nav.ReplaceMenu(null);
        b.Nav.BackToRoot();
        // One warning each from OpenMenu and ReplaceMenu; BackToRoot has its own message.
        Assert.Equal(2, host.Host.LogCount("[MenuNavigationManager] Target menu belum diisi."));
        Assert.True(host.Host.LogContains("[MenuNavigationManager] Initial Menu belum diisi."));
        // Without a root the first active menu is current and nothing was hidden.
        Assert.Same(b.Root, b.Nav.CurrentMenu);
        Assert.True(b.Shown(b.A));
        Assert.Empty(b.Opened);
    }

    [Fact]
    public void AHandedOverPhotoMakesThePerspectivePanelTheFirstMenu()
    {
        // The photo is set under a short-lived host that is gone before the board's host starts,
        // so it reaches the manager only through the static session.
        using (new AppTestHost()) CustomizationFlowSession.SetSourceImage(new Picture(8, 8));
        var (host, b) = Start();
        using var _ = host;
        Assert.True(CustomizationFlowSession.ShouldOpenPerspectiveTransform);
        Assert.Same(b.Perspective, b.Nav.CurrentMenu);
        Assert.True(b.Shown(b.Perspective) && !b.Shown(b.Root));
        // Root stays the configured root even though the perspective panel came first.
        b.Nav.BackToRoot();
        Assert.Same(b.Root, b.Nav.CurrentMenu);
        CustomizationFlowSession.Clear();
    }

    [Fact]
    public void APreparedMoveOpensItsTargetOnceWhenThePreparationEnds()
    {
        CustomizationFlowSession.Clear();
        int runs = 0;
        bool release = false;
        // Stands for slow work before a move: it yields frame after frame until release is set.
        // The body runs only when the coroutine is first advanced, so runs counts preparations
        // actually begun.
        System.Collections.IEnumerator Prepare()
        {
            runs++;
            while (!release) yield return null;
        }
        // Only the move from Customization to Freedraw gets a preparation; null lets other moves,
        // such as Root to Customization, happen at once.
        MenuNavigationManager.TransitionPreparer = (_, from, to) => from.Name == "Customization_Panel" && to.Name == "Freedraw_Panel" ? Prepare() : null;
        try
        {
            var (host, b) = Start();
            using var _ = host;
            b.Nav.OpenMenu(b.B);
            b.Nav.OpenMenu(b.C);
            // The repeated request arrives while the first is still preparing and must start
            // neither a second preparation nor a second opening.
            b.Nav.OpenMenu(b.C);
            host.Host.Step(3);
            Assert.True(b.Nav.IsPreparingTransition);
            // The old menu stays current for as long as the preparation runs.
            Assert.Same(b.B, b.Nav.CurrentMenu);
            release = true;
            host.Host.Step(2);
            Assert.Same(b.C, b.Nav.CurrentMenu);
            Assert.Equal(1, runs);
            Assert.Equal(1, b.Opened.Count(n => n == "Freedraw_Panel"));
        }
        finally { MenuNavigationManager.TransitionPreparer = null; }
    }
}
