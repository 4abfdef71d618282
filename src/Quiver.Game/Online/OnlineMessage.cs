using System.Buffers.Binary;
using System.Numerics;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Battlefield;

namespace Quiver.Gameplay.Online;

/// <summary>The kinds of message two players' games exchange; the first byte of every message.</summary>
public enum OnlineKind : byte
{
    /// <summary>Host to joiner: the match to play (its seed and rules) and where it stands (rounds played, both healths).</summary>
    Start = 1,
    /// <summary>The side whose turn it is: its weapon and its bow's angle and power now, a few times a second.</summary>
    Aim = 2,
    /// <summary>The side whose turn it is: the shot's weapon, launch vector (exact float bits), bow angle and power, and
    /// for a bomb the step of its flight it was tapped at (sent once the bomb's flight is over).</summary>
    Shot = 3,
    /// <summary>Both sides at each hand-over: the round that begins, both healths and a digest of the match state.</summary>
    Digest = 4,
    /// <summary>The sender leaves the match.</summary>
    Leave = 5,
    /// <summary>The sender would play again; the host starts a new match once both asked.</summary>
    Rematch = 6,
}

/// <summary>
/// One message, read or to be written. Every message has one fixed length per kind, little-endian numbers and floats
/// as their bits; reading checks the length, the kind and every field's range, and says what was wrong otherwise.
/// </summary>
public readonly record struct OnlineMessage(OnlineKind Kind, int Round = 0, int Seed = 0, int LeftHealth = 0, int RightHealth = 0,
    Vector3 Vector = default, float Angle = 0f, float Power = 0f, ulong Digest = 0, RuleSet Rules = RuleSet.Classic, int Weapon = 0, int TapStep = 0)
{
    /// <summary>No match has more rounds than this; the healths stay within ± this many points.</summary>
    public const int MaxRound = 10_000;
    public const int MaxHealth = 1_000;
    /// <summary>The strongest launch a full drag gives: (100 + 30) / 50 along a unit vector, with room for rounding.</summary>
    public const float MaxImpulse = 2.7f;
    /// <summary>A bomb is tapped within its flight, which ends after 45 s at the fixed step of 0.02 s at the latest.</summary>
    public const int MaxTapStep = 2_250;

    /// <summary>The strongest launch a full drag gives with weapon <paramref name="weapon"/> (an index of
    /// <see cref="Weapons.All"/>): a heavier weapon takes a bigger push for its speed.</summary>
    public static float MaxImpulseOf(int weapon) => MaxImpulse * Weapons.All[weapon].SpeedShare * Weapons.All[weapon].Mass / Weapons.ReferenceMass;

    /// <summary>Whether a match by <paramref name="rules"/> hands out weapon <paramref name="weapon"/>: the classic rules only arrows.</summary>
    public static bool Allows(RuleSet rules, int weapon) => rules == RuleSet.Open ? (uint)weapon < (uint)Weapons.All.Count : weapon == 0;

    public static int LengthOf(OnlineKind kind) => kind switch
    {
        OnlineKind.Start => 18,
        OnlineKind.Aim => 14,
        OnlineKind.Shot => 30,
        OnlineKind.Digest => 21,
        OnlineKind.Leave or OnlineKind.Rematch => 1,
        _ => 0,
    };

    public static OnlineMessage Start(int seed, int round, int leftHealth, int rightHealth, RuleSet rules = RuleSet.Classic) =>
        new(OnlineKind.Start, round, seed, leftHealth, rightHealth, Rules: rules);
    public static OnlineMessage AimAt(int round, float angle, float power, int weapon = 0) => new(OnlineKind.Aim, round, Angle: angle, Power: power, Weapon: weapon);
    public static OnlineMessage ShotOf(int round, Vector3 vector, float angle, float power, int weapon = 0, int tapStep = 0) =>
        new(OnlineKind.Shot, round, Vector: vector, Angle: angle, Power: power, Weapon: weapon, TapStep: tapStep);
    public static OnlineMessage DigestOf(int round, int leftHealth, int rightHealth, ulong digest) =>
        new(OnlineKind.Digest, round, LeftHealth: leftHealth, RightHealth: rightHealth, Digest: digest);
    public static OnlineMessage Leave => new(OnlineKind.Leave);

    /// <summary>Writes the message into <paramref name="buffer"/> and returns its length.</summary>
    public int Write(Span<byte> buffer)
    {
        int length = LengthOf(Kind);
        buffer[0] = (byte)Kind;
        var body = buffer[1..length];
        switch (Kind)
        {
            case OnlineKind.Start:
                BinaryPrimitives.WriteInt32LittleEndian(body, Seed);
                BinaryPrimitives.WriteInt32LittleEndian(body[4..], Round);
                BinaryPrimitives.WriteInt32LittleEndian(body[8..], LeftHealth);
                BinaryPrimitives.WriteInt32LittleEndian(body[12..], RightHealth);
                body[16] = (byte)Rules;
                break;
            case OnlineKind.Aim:
                BinaryPrimitives.WriteInt32LittleEndian(body, Round);
                BinaryPrimitives.WriteSingleLittleEndian(body[4..], Angle);
                BinaryPrimitives.WriteSingleLittleEndian(body[8..], Power);
                body[12] = (byte)Weapon;
                break;
            case OnlineKind.Shot:
                BinaryPrimitives.WriteInt32LittleEndian(body, Round);
                BinaryPrimitives.WriteSingleLittleEndian(body[4..], Vector.X);
                BinaryPrimitives.WriteSingleLittleEndian(body[8..], Vector.Y);
                BinaryPrimitives.WriteSingleLittleEndian(body[12..], Vector.Z);
                BinaryPrimitives.WriteSingleLittleEndian(body[16..], Angle);
                BinaryPrimitives.WriteSingleLittleEndian(body[20..], Power);
                body[24] = (byte)Weapon;
                BinaryPrimitives.WriteInt32LittleEndian(body[25..], TapStep);
                break;
            case OnlineKind.Digest:
                BinaryPrimitives.WriteInt32LittleEndian(body, Round);
                BinaryPrimitives.WriteInt32LittleEndian(body[4..], LeftHealth);
                BinaryPrimitives.WriteInt32LittleEndian(body[8..], RightHealth);
                BinaryPrimitives.WriteUInt64LittleEndian(body[12..], Digest);
                break;
        }
        return length;
    }

    /// <summary>Reads one message; false with the fault named when it is not one this game could have sent.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out OnlineMessage message, out string fault)
    {
        message = default;
        if (data.IsEmpty)
        {
            fault = "an empty message";
            return false;
        }
        var kind = (OnlineKind)data[0];
        int length = LengthOf(kind);
        if (length == 0)
        {
            fault = "an unknown kind " + data[0].ToString(System.Globalization.CultureInfo.InvariantCulture);
            return false;
        }
        if (data.Length != length)
        {
            fault = $"a {kind} message of {data.Length} bytes, not {length}";
            return false;
        }
        var body = data[1..];
        switch (kind)
        {
            case OnlineKind.Start:
                message = Start(BinaryPrimitives.ReadInt32LittleEndian(body), BinaryPrimitives.ReadInt32LittleEndian(body[4..]),
                    BinaryPrimitives.ReadInt32LittleEndian(body[8..]), BinaryPrimitives.ReadInt32LittleEndian(body[12..]), (RuleSet)body[16]);
                break;
            case OnlineKind.Aim:
                message = AimAt(BinaryPrimitives.ReadInt32LittleEndian(body), BinaryPrimitives.ReadSingleLittleEndian(body[4..]),
                    BinaryPrimitives.ReadSingleLittleEndian(body[8..]), body[12]);
                break;
            case OnlineKind.Shot:
                message = ShotOf(BinaryPrimitives.ReadInt32LittleEndian(body),
                    new Vector3(BinaryPrimitives.ReadSingleLittleEndian(body[4..]), BinaryPrimitives.ReadSingleLittleEndian(body[8..]), BinaryPrimitives.ReadSingleLittleEndian(body[12..])),
                    BinaryPrimitives.ReadSingleLittleEndian(body[16..]), BinaryPrimitives.ReadSingleLittleEndian(body[20..]),
                    body[24], BinaryPrimitives.ReadInt32LittleEndian(body[25..]));
                break;
            case OnlineKind.Digest:
                message = DigestOf(BinaryPrimitives.ReadInt32LittleEndian(body), BinaryPrimitives.ReadInt32LittleEndian(body[4..]),
                    BinaryPrimitives.ReadInt32LittleEndian(body[8..]), BinaryPrimitives.ReadUInt64LittleEndian(body[12..]));
                break;
            default:
                message = new OnlineMessage(kind);
                break;
        }
        fault = message.Fault() ?? "";
        return fault.Length == 0;
    }

    /// <summary>What is out of range in this message, or null.</summary>
    private string? Fault()
    {
        if (Round is < 0 or > MaxRound) return $"round {Round} out of 0..{MaxRound}";
        if (LeftHealth is < -MaxHealth or > MaxHealth || RightHealth is < -MaxHealth or > MaxHealth) return "a health out of range";
        switch (Kind)
        {
            case OnlineKind.Start:
                if (Rules is not (RuleSet.Classic or RuleSet.Open)) return $"rules {(int)Rules}, which are none of ours";
                break;
            case OnlineKind.Aim:
                if (!(Angle is >= 0f and <= 90f) || !(Power is >= 0f and <= 100f)) return "an aim out of 0..90° or 0..100%";
                if ((uint)Weapon >= (uint)Weapons.All.Count) return $"weapon {Weapon}, which is none of ours";
                break;
            case OnlineKind.Shot:
                if (!(Angle is >= 0f and <= 90f) || !(Power is >= 0f and <= 100f)) return "a bow angle or power out of 0..90° or 0..100%";
                if ((uint)Weapon >= (uint)Weapons.All.Count) return $"weapon {Weapon}, which is none of ours";
                // No drag gives a shot that is not finite, leaves the field's plane, falls at launch or is stronger than
                // a full drag with its weapon.
                float most = MaxImpulseOf(Weapon);
                if (!float.IsFinite(Vector.X) || !float.IsFinite(Vector.Y) || Vector.Z != 0f || !(Vector.Y >= 0f)
                    || !(MathF.Abs(Vector.X) <= most) || !(Vector.Y <= most) || Vector.LengthSquared() > most * most)
                    return "a launch no drag can make";
                if (TapStep is < 0 or > MaxTapStep || (TapStep > 0 && Weapons.All[Weapon] != Weapons.Bomb)) return $"a tap at step {TapStep} of a {Weapons.All[Weapon].Name}";
                break;
        }
        return null;
    }
}
