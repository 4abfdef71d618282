namespace Quiver.Gameplay.App.Props;

/// <summary>
/// A date-time as one signed 64-bit number: bits 0 to 61 the tick count, bits 62 and 63 the kind (0 unspecified,
/// 1 UTC, 2 local). A local date is kept as the UTC ticks of the same instant, so it survives a change of zone.
/// </summary>
internal static class PackedDate
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long TicksCeiling = 0x4000_0000_0000_0000;
    private const long UtcKind = 0x4000_0000_0000_0000;
    private const long LocalKind = unchecked((long)0x8000_0000_0000_0000);

    public static long Pack(DateTime date, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        switch (date.Kind)
        {
            case DateTimeKind.Utc:
                return date.Ticks | UtcKind;
            case DateTimeKind.Local:
                long ticks = date.Ticks - zone.GetUtcOffset(DateTime.SpecifyKind(date, DateTimeKind.Unspecified)).Ticks;
                if (ticks < 0) ticks += TicksCeiling;
                return ticks | LocalKind;
            default:
                return date.Ticks;
        }
    }

    public static DateTime Unpack(long packed, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        long ticks = packed & TicksMask;
        switch ((ulong)packed >> 62)
        {
            case 0:
                return FromTicks(ticks, DateTimeKind.Unspecified, packed);
            case 1:
                return FromTicks(ticks, DateTimeKind.Utc, packed);
            case 2:
                // A count just below the ceiling is a UTC instant shortly before year 1 that packing wrapped round.
                if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
                var instant = ticks < DateTime.MinValue.Ticks ? DateTime.MinValue
                    : ticks > DateTime.MaxValue.Ticks ? DateTime.MaxValue
                    : new DateTime(ticks, DateTimeKind.Utc);
                ticks += zone.GetUtcOffset(DateTime.SpecifyKind(instant, DateTimeKind.Utc)).Ticks;
                if (ticks < 0) ticks += TimeSpan.TicksPerDay;
                return FromTicks(ticks, DateTimeKind.Local, packed);
            default:
                throw new FormatException($"{packed} is not a packed date: its kind bits are 3.");
        }
    }

    private static DateTime FromTicks(long ticks, DateTimeKind kind, long packed)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new ArgumentOutOfRangeException(nameof(packed), packed, "The packed date lies outside the dates that can be represented.");
        return new DateTime(ticks, kind);
    }
}
