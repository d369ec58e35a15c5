/*
 * Connects the engine's clipboard interface to raylib's, turning null into empty text both ways.
 */
using Batik.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Batik.Engine.Raylib;

internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";
    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
