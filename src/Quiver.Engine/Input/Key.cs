namespace Quiver.Engine.Input;

/// <summary>The keys the game and its scripts know. Escape doubles as the device's back key.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Space, Enter, Left, Right, Up, Down, F11, Tab,
    // Either shift key.
    Shift,
    Backspace,
}

public static class KeyNames
{
    /// <summary>Reads a key as scripts write it: a letter, a digit, Escape, Space, Enter, Left, Right, Up, Down, Tab, Shift.</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (text.Length == 1)
        {
            char c = char.ToUpperInvariant(text[0]);
            if (c is >= 'A' and <= 'Z') { key = Key.A + (c - 'A'); return true; }
            if (c is >= '0' and <= '9') { key = Key.Digit0 + (c - '0'); return true; }
            return false;
        }
        foreach (var named in new[] { Key.Escape, Key.Space, Key.Enter, Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Shift, Key.Backspace })
        {
            if (string.Equals(text, named.ToString(), StringComparison.OrdinalIgnoreCase)) { key = named; return true; }
        }
        return false;
    }
}
