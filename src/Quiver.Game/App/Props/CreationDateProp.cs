using System.Globalization;
using Quiver.Engine.Logging;

namespace Quiver.Gameplay.App.Props;

/// <summary>
/// The date of the first run, kept under its own key as a packed date number written once: the local date and
/// time of the first run, or a fixed old date for players who had reached the second level before it was kept.
/// </summary>
public sealed class CreationDateProp : Prop<DateTime>
{
    public const string Key = "CreationDate";
    public const string LevelKey = "Level";
    public const string VeteranDate = "05/02/2018";

    public CreationDateProp(string name, string eventName, string desc) : base(name, eventName, desc) { }

    public override bool IsEqual(DateTime v) => v.Ticks == Value.Ticks;

    public override void OnInit()
    {
        var engine = GameEngine.Current;
        var prefs = engine.Prefs;
        var zone = engine.Platform.LocalZone;
        if (!prefs.HasKey(Key)) prefs.SetString(Key, FirstRunDate(engine));
        var text = prefs.GetString(Key, "");
        if (!TryRead(text, zone, out var date))
        {
            var shown = prefs.HoldsText(Key) ? LogText.Quoted(text, 24) : prefs.GetInt(Key).ToString(CultureInfo.InvariantCulture);
            // A date that cannot be read is set again as on a first run, so that it is said once, not on every start.
            var repaired = FirstRunDate(engine);
            prefs.SetString(Key, repaired);
            TryRead(repaired, zone, out date);
            engine.Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"Preferences: the stored \"{Key}\" {shown} is not a packed date; it is set again to {date.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}."));
        }
        Value = date;
    }

    /// <summary>The packed date number of a first run: now, or the fixed old date for a player past the first level.</summary>
    private static string FirstRunDate(GameEngine engine)
    {
        DateTime date;
        if (engine.Prefs.GetInt(LevelKey, 0) < 2) date = engine.Platform.LocalNow;
        else _ = DateTime.TryParse(VeteranDate, CultureInfo.CurrentCulture, DateTimeStyles.None, out date); // a failed parse leaves the zero date
        return PackedDate.Pack(date, engine.Platform.LocalZone).ToString(CultureInfo.InvariantCulture);
    }

    private static bool TryRead(string text, TimeZoneInfo zone, out DateTime date)
    {
        date = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed)) return false;
        try
        {
            date = PackedDate.Unpack(packed, zone);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
