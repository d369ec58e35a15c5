/*
 * Immutable pair of an entry's text and an optional picture, null when there is none.
 */
using Batik.Engine.Imaging;

namespace Batik.Engine.UI;

public sealed record DropdownOption(string Text, Picture? Image = null);
