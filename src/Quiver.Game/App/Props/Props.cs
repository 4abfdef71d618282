using System.Globalization;
using Quiver.Engine.Logging;
using Quiver.Engine.Storage;

namespace Quiver.Gameplay.App.Props;

/// <summary>A flag kept as the integer 1 or 0.</summary>
public sealed class BoolProp : Prop<bool>
{
    public BoolProp(string name, string eventName, string desc) : base(name, eventName, desc) => Defalut = false;

    public override bool IsEqual(bool v) => v == Value;

    public override void OnInit() => Value = GameEngine.Current.Prefs.GetInt(SerialName, 0) == 1;

    public override void Save() => GameEngine.Current.Prefs.SetInt(SerialName, Value ? 1 : 0);
}

public sealed class IntProp : Prop<int>
{
    public IntProp(string name, string eventName, string desc) : base(name, eventName, desc) => Defalut = 0;

    public override bool IsEqual(int v) => v == Value;

    public override bool Less(int v) => Value < v;

    public override void OnInit()
    {
        var prefs = GameEngine.Current.Prefs;
        Value = prefs.HoldsText(SerialName) ? FromText(prefs) : prefs.GetInt(SerialName, Defalut);
    }

    /// <summary>Adds to the counter, stopping at the 32-bit limits rather than wrapping round.</summary>
    public void Add(int amount)
    {
        long sum = (long)Value + amount;
        Value = sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>A counter stored as text: a whole number in it is taken; anything else is reported and the
    /// default is used, with the file as it was copied aside, since the next change replaces the text.</summary>
    private int FromText(PreferenceStore prefs)
    {
        var text = prefs.GetString(SerialName);
        var log = GameEngine.Current.Log;
        var shown = LogText.Quoted(text, 24);
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            log.Error(string.Create(CultureInfo.InvariantCulture, $"Preferences: \"{SerialName}\" holds the text {shown} where a whole number belongs; it is read as {number}."));
            return number;
        }
        var copy = prefs.KeepLoadedCopy();
        var kept = copy is null ? "" : $", and the file as it was is kept as {Path.GetFileName(copy)}";
        log.Error(string.Create(CultureInfo.InvariantCulture, $"Preferences: \"{SerialName}\" holds the text {shown}, not a whole number; {Defalut} is used{kept}."));
        return Defalut;
    }

    public override void Save() => GameEngine.Current.Prefs.SetInt(SerialName, Value);
}

/// <summary>An unsigned counter; the store keeps its 32 bits as a signed integer.</summary>
public sealed class UintProp : Prop<uint>
{
    public UintProp(string name, string eventName, string desc) : base(name, eventName, desc) => Defalut = 0;

    public override bool IsEqual(uint v) => v == Value;

    public override bool Less(uint v) => Value < v;

    public override void OnInit() => Value = unchecked((uint)GameEngine.Current.Prefs.GetInt(SerialName, unchecked((int)Defalut)));

    public override void Save() => GameEngine.Current.Prefs.SetInt(SerialName, unchecked((int)Value));
}

public sealed class StringProp : Prop<string?>
{
    public StringProp(string name, string eventName, string desc) : base(name, eventName, desc) => Defalut = "";

    // No string and the empty string hold the same (no) characters.
    public override bool IsEqual(string? v) => string.Equals(v ?? "", Value ?? "", StringComparison.Ordinal);

    public override void OnInit() => Value = GameEngine.Current.Prefs.GetString(SerialName, Defalut ?? "");

    public override void Save() => GameEngine.Current.Prefs.SetString(SerialName, Value ?? "");
}
