/*
 * Names the keys that IInput queries and InputState collects; None is zero, the enum's default.
 */
namespace Vantorel.Engine;

public enum Key
{
    None,
    Escape, Space, Enter, Tab, Backspace, Delete, F11,
    Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    LeftShift, RightShift, LeftControl, RightControl,
}
