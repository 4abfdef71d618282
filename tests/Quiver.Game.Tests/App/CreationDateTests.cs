/*
 * Checks how the player's creation date is chosen, stored and read back, and the packed number
 * that holds it. The first tests prepare preferences in a GameHarness, call Game.Prop.Init and
 * compare both the date and its stored text. The later ones call PackedDate directly with fixed
 * zones. The harness zone is set to +05:30 before each test, so local dates do not depend on the
 * machine.
 */
using System.Globalization;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.App;

public class CreationDateTests : IDisposable
{
    private static readonly TimeZoneInfo PlusFiveThirty = Zone(5.5);
    private readonly GameHarness _run = new();
    /// <summary>
    /// Read while the instance is built, before a test changes the culture, so that Dispose can put
    /// it back for whatever runs next on this thread.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public CreationDateTests() => _run.Engine.Platform.LocalZone = PlusFiveThirty;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _run.Dispose();
    }

    /// <summary>
    /// Builds a zone with a fixed offset and no daylight rules, so a conversion is a plain shift by
    /// the given hours.
    /// </summary>
    private static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"test{hours:+0.0;-0.0}", TimeSpan.FromHours(hours), "test zone", "test zone");

    private Engine.Storage.PreferenceStore Prefs => _run.Engine.Prefs;

    /// <summary>
    /// The level decides: unset or 1 keeps the local time of the run, 2 and above gives a fixed
    /// date in 2018. That fixed date follows the current culture, with day and month changing
    /// places under en-GB.
    /// </summary>
    public static TheoryData<int?, string, DateTime, DateTimeKind> FirstRuns => new()
    {
        // The clock reads 2025-03-01 12:00 UTC; the zone is +05:30.
        { null, "", new DateTime(2025, 3, 1, 17, 30, 0), DateTimeKind.Local },
        { 1, "", new DateTime(2025, 3, 1, 17, 30, 0), DateTimeKind.Local },
        { 2, "", new DateTime(2018, 5, 2), DateTimeKind.Unspecified },
        { 7, "en-GB", new DateTime(2018, 2, 5), DateTimeKind.Unspecified },
    };

    [Theory]
    [MemberData(nameof(FirstRuns))]
    public void The_first_run_keeps_its_local_time_unless_the_player_had_reached_level_two(int? level, string culture, DateTime expected, DateTimeKind kind)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        if (level is int l) Prefs.SetInt("Level", l);

        Game.Prop.Init();

        var date = Game.Prop.CreationDate!.Value;
        // DateTime equality ignores the kind, so the kind is compared beside the value.
        Assert.Equal((expected, kind), (date, date.Kind));
        var stored = Prefs.GetString("CreationDate");
        Assert.Equal(PackedDate.Pack(date, PlusFiveThirty).ToString(CultureInfo.InvariantCulture), stored);
        Assert.Equal(kind == DateTimeKind.Local, stored.StartsWith('-'));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_kept_creation_date_is_never_rewritten(int level)
    {
        Prefs.SetInt("Level", level);
        Prefs.SetString("CreationDate", "5248294178427387904");

        Game.Prop.Init();
        // Moving the clock shows that a second start does not replace the date either. Without a
        // kept date, level 0 would take the current time and level 5 the fixed one.
        _run.UtcNow = _run.UtcNow.AddDays(3);
        Game.Prop.Init();

        Assert.Equal("5248294178427387904", Prefs.GetString("CreationDate"));
        var date = Game.Prop.CreationDate!.Value;
        Assert.Equal((new DateTime(2018, 5, 2), DateTimeKind.Utc), (date, date.Kind));
    }

    /// <summary>
    /// The rows cover text that is no whole number, a number too big for a long, and numbers that
    /// are no valid date. For 4611686018427387903 the low 62 bits are all set, far above the
    /// largest tick count a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData("yesterday", 0)]
    [InlineData("", 0)]
    [InlineData("12.5", 0)]
    [InlineData("99999999999999999999", 0)]
    [InlineData("9223372036854775807", 0)]
    [InlineData("-1", 0)]
    [InlineData("4611686018427387903", 0)]
    [InlineData("yesterday", 3)]
    [InlineData(null, 0)]
    public void A_bad_stored_date_is_one_line_and_is_set_again_as_on_a_first_run(string? stored, int level)
    {
        // null: the key holds the number 5 rather than a text.
        if (stored is null) Prefs.SetInt("CreationDate", 5);
        else Prefs.SetString("CreationDate", stored);
        Prefs.SetInt("Level", level);
        // An unrelated value, read back below to show that a bad date does not stop the other
        // preferences from loading.
        Prefs.SetInt("KSEL_Coins", 9);

        Game.Prop.Init();

        var expected = level < 2 ? new DateTime(2025, 3, 1, 17, 30, 0, DateTimeKind.Local) : new DateTime(2018, 5, 2);
        var date = Game.Prop.CreationDate!.Value;
        Assert.Equal((expected, expected.Kind), (date, date.Kind));
        Assert.Equal(PackedDate.Pack(expected, PlusFiveThirty).ToString(CultureInfo.InvariantCulture), Prefs.GetString("CreationDate"));
        Assert.Equal(9, Game.Prop.Coins!.Value);
        var shown = stored is null ? "5" : $"\"{stored}\"";
        Assert.Equal(
            $"Preferences: the stored \"CreationDate\" {shown} is not a packed date; it is set again to {expected.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}.",
            Assert.Single(_run.Errors));

        // Mended once: the next start reads it quietly.
        Game.Prop.Init();
        Assert.Single(_run.Errors);
    }

    /// <summary>
    /// Unspecified dates are plain ticks, and UTC adds 2^62. A local date is first turned into UTC,
    /// here 19:00 on 1 May, and the top bit makes the number negative.
    /// </summary>
    public static TheoryData<DateTime, double, long> PackedNumbers => new()
    {
        { new DateTime(2018, 5, 2), 0, 636608160000000000 },
        { new DateTime(2018, 5, 2, 0, 0, 0, DateTimeKind.Utc), 0, 5248294178427387904 },
        { new DateTime(2018, 5, 2, 0, 0, 0, DateTimeKind.Local), 5, -8586764056854775808 },
    };

    [Theory]
    [MemberData(nameof(PackedNumbers))]
    public void A_date_packs_its_kind_into_the_top_bits_and_local_dates_as_utc_ticks(DateTime date, double zoneHours, long packed)
    {
        Assert.Equal(packed, PackedDate.Pack(date, Zone(zoneHours)));
        var back = PackedDate.Unpack(packed, Zone(zoneHours));
        Assert.Equal((date, date.Kind), (back, back.Kind));
    }

    /// <summary>
    /// The last two rows leave the DateTime range once converted to UTC: 02:00 on the first day at
    /// +5 falls three hours before year 1, and 23:00 on the last day at -8 falls after year 9999.
    /// Both must still come back unchanged.
    /// </summary>
    public static TheoryData<DateTime, double> LocalDates => new()
    {
        { new DateTime(2025, 3, 1, 17, 30, 0), 5.5 },
        { new DateTime(2025, 3, 1, 17, 30, 0), -8 },
        { new DateTime(2025, 3, 1, 17, 30, 0), 14 },
        { new DateTime(1, 1, 1, 2, 0, 0), 5 },
        { new DateTime(9999, 12, 31, 23, 0, 0), -8 },
    };

    [Theory]
    [MemberData(nameof(LocalDates))]
    public void A_local_date_round_trips_through_its_packed_number_under_its_zone(DateTime wallClock, double zoneHours)
    {
        var zone = Zone(zoneHours);
        var local = DateTime.SpecifyKind(wallClock, DateTimeKind.Local);

        long packed = PackedDate.Pack(local, zone);
        var back = PackedDate.Unpack(packed, zone);

        Assert.True(packed < 0);
        Assert.Equal((local.Ticks, DateTimeKind.Local), (back.Ticks, back.Kind));
    }

    [Fact]
    public void A_local_date_read_in_another_zone_shows_the_same_instant_there()
    {
        long packed = PackedDate.Pack(new DateTime(2025, 3, 1, 17, 30, 0, DateTimeKind.Local), PlusFiveThirty);

        // 17:30 at +05:30 is 12:00 UTC, which is 04:00 at -8. The number holds the instant, and
        // the zone given when unpacking decides the clock time.
        Assert.Equal(new DateTime(2025, 3, 1, 4, 0, 0), PackedDate.Unpack(packed, Zone(-8)));
    }
}
