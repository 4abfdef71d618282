// Sound is heard, never part of a match's outcome: the platform's maths library may shape it.
#pragma warning disable RS0030
namespace Quiver.Engine.Audio.Synthesis;

/// <summary>
/// How loud a tone is over its length: it rises over <see cref="Attack"/> seconds, falls over <see cref="Decay"/>
/// seconds to <see cref="Sustain"/> (0 to 1), holds, and fades out over the last <see cref="Release"/> seconds.
/// <see cref="Curve"/> bends the falls: 1 is a straight line, above 1 drops quickly and then tails off, the way
/// struck and plucked things die away.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public float Curve { get; init; } = 1f;

    /// <summary>Full level throughout, with the few milliseconds at each end that keep it from clicking.</summary>
    public static Envelope Flat => new(0.003f, 0f, 1f, 0.003f);

    /// <summary>A hit: a quick rise, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Strike(float attack, float decay, float curve = 2f) => new(attack, decay, 0f, 0f) { Curve = curve };

    /// <summary>A swell: up over <paramref name="rise"/>, then straight back down over the rest of the tone.</summary>
    public static Envelope Swell(float rise, float fall, float curve = 1f) => new(rise, 0f, 1f, fall) { Curve = curve };

    internal void Validate()
    {
        if (!IsTime(Attack) || !IsTime(Decay) || !IsTime(Release))
            throw new ArgumentOutOfRangeException(nameof(Attack), this, "An envelope's attack, decay and release are finite numbers of seconds, 0 or more.");
        if (!(Sustain >= 0f && Sustain <= 1f)) throw new ArgumentOutOfRangeException(nameof(Sustain), Sustain, "An envelope's sustain level runs from 0 to 1.");
        if (!(Curve > 0f) || float.IsInfinity(Curve)) throw new ArgumentOutOfRangeException(nameof(Curve), Curve, "An envelope's curve is a finite number above 0.");
    }

    /// <summary>The level at <paramref name="t"/> seconds into a tone of <paramref name="length"/> seconds.</summary>
    internal double Level(double t, double length)
    {
        double level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = Sustain + (1.0 - Sustain) * Bend(1.0 - (t - Attack) / Decay);
        else level = Sustain;

        double releaseStart = length - Release;
        if (t >= releaseStart) level *= Release > 0f ? Bend(Math.Max(0.0, (length - t) / Release)) : 0.0;
        return level;
    }

    private double Bend(double remaining) => Curve == 1f ? remaining : Math.Pow(remaining, Curve);

    private static bool IsTime(float seconds) => seconds >= 0f && !float.IsInfinity(seconds);
}
