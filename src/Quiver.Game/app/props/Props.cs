/*
 * Carries typed values between memory and the engine's preferences, stored under SerialName.
 * OnInit replaces Value with what is stored, or a default when the key is absent, and Save writes
 * Value back. Both need GameEngine.Current to be set.
 */
using Quiver.Engine;

namespace Quiver.Gameplay.App;

/// <summary>A flag kept as the integer 1 or 0.</summary>
public sealed class BoolProp : Prop<bool>
{
    public BoolProp(string name, string eventName, string desc) : base(name, eventName, desc) => Defalut = false;

    public override bool IsEqual(bool v) => v == Value;

    /// <summary>
    /// Only a stored 1 reads as true; 0, 2 or -1 reads as false.
    /// </summary>
    public override void OnInit() => Value = GameEngine.Current.Prefs.GetInt(SerialName, 0) == 1;

    public override void Save() => GameEngine.Current.Prefs.SetInt(SerialName, Value ? 1 : 0);
}

public sealed class IntProp : Prop<int>
{
    public IntProp(string name, string eventName, string desc) : base(name, eventName, desc) => Defalut = 0;

    public override bool IsEqual(int v) => v == Value;

    /// <summary>
    /// Strict: a Value of 5 is less than 6 but not less than 5.
    /// </summary>
    public override bool Less(int v) => Value < v;

    public override void OnInit() => Value = GameEngine.Current.Prefs.GetInt(SerialName, Defalut);

    public override void Save() => GameEngine.Current.Prefs.SetInt(SerialName, Value);
}

/// <summary>An unsigned counter; the store keeps its 32 bits as a signed integer.</summary>
public sealed class UintProp : Prop<uint>
{
    public UintProp(string name, string eventName, string desc) : base(name, eventName, desc) => Defalut = 0;

    public override bool IsEqual(uint v) => v == Value;

    public override bool Less(uint v) => Value < v;

    /// <summary>
    /// The casts keep the bits and change only the sign: 4294967295 is stored as -1 and comes back
    /// as 4294967295. Unchecked keeps values above 2147483647 from throwing in a checked build.
    /// </summary>
    public override void OnInit() => Value = unchecked((uint)GameEngine.Current.Prefs.GetInt(SerialName, unchecked((int)Defalut)));

    public override void Save() => GameEngine.Current.Prefs.SetInt(SerialName, unchecked((int)Value));
}

public sealed class StringProp : Prop<string?>
{
    public StringProp(string name, string eventName, string desc) : base(name, eventName, desc) => Defalut = "";

    // No string and the empty string hold the same (no) characters.
    public override bool IsEqual(string? v) => string.Equals(v ?? "", Value ?? "", StringComparison.Ordinal);

    public override void OnInit() => Value = GameEngine.Current.Prefs.GetString(SerialName, Defalut ?? "");

    /// <summary>
    /// Null is stored as the empty string, so it comes back as "" and not as null.
    /// </summary>
    public override void Save() => GameEngine.Current.Prefs.SetString(SerialName, Value ?? "");
}
