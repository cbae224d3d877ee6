namespace PetHost.Engine.Input;

/// <summary>The keyboard keys the engine reports.</summary>
public enum KeyCode
{
    /// <summary>No key (the default value).</summary>
    None = 0,

#pragma warning disable CS1591 // each member is the key it names; the two that could mislead are commented
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    // The digits of the main row, not the keypad's.
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,

    // Return stands for both Enter keys, the main one and the keypad's.
    Space, Return, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
#pragma warning restore CS1591
}
