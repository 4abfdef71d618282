using System.Globalization;
using Quiver.Engine;

namespace Quiver.Gameplay.App;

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
        if (!prefs.HasKey(Key))
        {
            DateTime date;
            if (prefs.GetInt(LevelKey, 0) < 2) date = engine.Platform.LocalNow;
            else _ = DateTime.TryParse(VeteranDate, CultureInfo.CurrentCulture, DateTimeStyles.None, out date); // a failed parse leaves the zero date
            prefs.SetString(Key, PackedDate.Pack(date, zone).ToString(CultureInfo.InvariantCulture));
        }
        var text = prefs.GetString(Key, "");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed))
            throw new FormatException($"The stored \"{Key}\" is \"{text}\", which is not a whole 64-bit decimal number.");
        Value = PackedDate.Unpack(packed, zone);
    }
}
