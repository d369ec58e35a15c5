using Batik.Engine.Core;

namespace Batik.App.Kernel;

/// <summary>
/// The menu stack of a board, as the panels inside it see it: they move to a sibling panel or back without
/// knowing which component keeps the stack.
/// </summary>
public interface IMenuNavigation
{
    void OpenMenu(GameObject? target);

    void Back();

    /// <summary>Back to the previous menu, or out of the board when this is its first menu.</summary>
    void BackOrLeave();
}
