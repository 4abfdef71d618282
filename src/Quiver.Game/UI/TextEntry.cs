using Quiver.Engine.Input;
using Quiver.Engine.UI;

namespace Quiver.Gameplay.UI;

/// <summary>
/// A one-line text field on a screen: while its screen is on top it takes what is typed or pasted (the characters an
/// address and port are made of), Backspace takes the last one back. Its button puts it in the keys' and the
/// gamepad's focus order like any other control.
/// </summary>
public sealed class TextEntry : Component
{
    public const int MaxLength = 64;
    private const string Caret = "|";

    public Label? label;
    public Menu? screen;
    public string text = "";

    /// <summary>A field takes the keys: the screens' single-key shortcuts (mute) leave them alone.</summary>
    public static bool isTyping { get => typing; set => typing = value; }

    [ThreadStatic] private static bool typing;

    private string _shown = "\0";

    static TextEntry() => StaticResets.Track(static () => isTyping = false);

    protected override void OnDisabled() => isTyping = false;

    protected override void OnFrame()
    {
        bool onTop = screen is { IsRunning: true } && MenuManager.IsVaild && ReferenceEquals(MenuManager.Instance.TopScreen, screen);
        isTyping = onTop;
        if (onTop)
        {
            var input = Engine.Input;
            if (input.IsKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
            if (input.TypedText.Length > 0) Add(input.TypedText);
        }
        string shown = text + (onTop ? Caret : "");
        if (shown == _shown) return;
        _shown = shown;
        SceneField.Require(label, this).Text = shown;
    }

    /// <summary>Adds what fits of <paramref name="typed"/>: letters, digits and . : [ ] - only, up to the field's length.</summary>
    public void Add(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var kept = new System.Text.StringBuilder(text, MaxLength);
        foreach (char c in typed)
        {
            if (kept.Length >= MaxLength) break;
            if (char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '[' or ']' or '-') kept.Append(c);
        }
        text = kept.ToString();
    }
}
