/*
 * Names button looks by role, such as Danger for confirming an exit.
 */
namespace Vantorel.Game.UI;

public enum ButtonStyle { Primary, Secondary, Quiet, Danger }
