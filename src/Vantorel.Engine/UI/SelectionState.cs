/*
 * UiSystem.Tick reassigns this, Disabled winning over hover and press; DrawList tints by it.
 */
namespace Vantorel.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
