/*
 * Lets code choose between no transition and a colour tint.
 */
namespace Brimvale.Engine.UI;

public enum SelectableTransition { None, ColorTint }
