/*
 * Checks the saved counters of the game: how they are bound to slots, loaded from the preference
 * store, written back and announced on the event bus. Each test runs on a fresh harness with a spy
 * component registered on the bus, so a test acts on a property and then compares three things:
 * the value held, the stored key and the list the spy has heard. Some tests load the game's own
 * set through Game.Prop.Init, others build single properties by hand or bind a small set made for
 * the purpose. The rule behind most of them is that a property stores and announces a change, not
 * a write.
 */
using Quiver.Engine.Objects;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.App;

/// <summary>Hears every event the property set can announce, with its argument.</summary>
public sealed class PropEventSpy : Component
{
    /// <summary>
    /// Kept in order of arrival, so tests compare whole sequences and a missing, repeated or
    /// misplaced announcement fails them alike.
    /// </summary>
    public readonly List<(string Event, object? Value)> Heard = new();

    [GEventMethod(EventName.PropCoinsChanged)] private void Coins(object? v) => Heard.Add((EventName.PropCoinsChanged, v));
    [GEventMethod(EventName.PropPkWonChanged)] private void PkWon(object? v) => Heard.Add((EventName.PropPkWonChanged, v));
    [GEventMethod(EventName.PropPkLoseChanged)] private void PkLose(object? v) => Heard.Add((EventName.PropPkLoseChanged, v));
    [GEventMethod(EventName.PropBirdHitsChanged)] private void BirdHits(object? v) => Heard.Add((EventName.PropBirdHitsChanged, v));
    [GEventMethod(EventName.PropBestScoreChanged)] private void BestScore(object? v) => Heard.Add((EventName.PropBestScoreChanged, v));
    [GEventMethod(EventName.PropPkCountChanged)] private void PkCount(object? v) => Heard.Add((EventName.PropPkCountChanged, v));
    [GEventMethod(EventName.PropDiamondsChanged)] private void Diamonds(object? v) => Heard.Add((EventName.PropDiamondsChanged, v));
    [GEventMethod("")] private void Unnamed(object? v) => Heard.Add(("", v));
    [GEventMethod("Spy")] private void Spy(object? v) => Heard.Add(("Spy", v));
}

/// <summary>A property set with a slot that lacks its declaration and one that declares a default.</summary>
public sealed class SmallPropSet
{
    /// <summary>
    /// Binds the slots of the object passed to its Init, so the set hands itself over with
    /// set.prop.Init(set).
    /// </summary>
    public readonly PropComp prop = new();

    [Prop("Spy", "first")]
    public IntProp? First;

    /// <summary>
    /// Has no Prop attribute on purpose: binding must report it by class and field name, leave it
    /// null and carry on with the other slots.
    /// </summary>
    public IntProp? Unmarked;

    /// <summary>
    /// The third argument is the default. With nothing stored the slot loads as 7, and as that
    /// differs from zero it is announced, unlike First and Flag.
    /// </summary>
    [Prop("Spy", "with a default", 7)]
    public IntProp? Seven;

    [Prop("Spy", "a flag")]
    public BoolProp? Flag;
}

public class PropTests : IDisposable
{
    private readonly GameHarness _run = new();
    private readonly PropEventSpy _spy;

    public PropTests()
    {
        _spy = _run.Engine.CreateObject("spy").AddComponent<PropEventSpy>();
        // Must come before a test calls Init, because loading a stored value already announces it
        // and an unregistered spy would miss that.
        Game.EventManager.Register(_spy);
    }

    public void Dispose() => _run.Dispose();

    private Engine.Storage.PreferenceStore Prefs => _run.Engine.Prefs;

    /// <summary>
    /// The counters' store keys, each the slot name behind the prefix KSEL_. The creation date is
    /// left out because a first load does store it, while untouched counters must leave no key.
    /// </summary>
    private static readonly string[] CounterKeys =
        ["KSEL_Coins", "KSEL_PkWon", "KSEL_PkLose", "KSEL_BirdHits", "KSEL_BestScore", "KSEL_PkCount", "KSEL_HuntCount", "KSEL_Diamonds"];

    [Fact]
    public void A_first_load_from_an_empty_store_is_silent_stores_no_counter_and_keeps_the_creation_date()
    {
        var props = Game.Prop;

        props.Init();

        foreach (var counter in new[] { props.Coins, props.PkWon, props.PkLose, props.BirdHits, props.BestScore, props.PkCount, props.HuntCount, props.Diamonds })
            Assert.Equal(0, counter!.Value);
        Assert.DoesNotContain(_spy.Heard, h => h.Event != "");
        Assert.All(CounterKeys, key => Assert.False(Prefs.HasKey(key), key));
        // The date is looked up under its bare name here, although the slot table below gives the
        // property the serial name KSEL_CreationDate.
        Assert.True(Prefs.HasKey("CreationDate"));
    }

    [Fact]
    public void A_stored_value_is_announced_once_on_the_first_load_and_a_second_load_is_silent()
    {
        Prefs.SetInt("KSEL_Coins", 120);
        var props = Game.Prop;

        props.Init();
        var coins = props.Coins;
        // The second load reads 120 while the property already holds 120, so nothing is announced.
        // It also has to reuse the bound objects, or references such as coins would go stale.
        props.Init();

        Assert.Equal([(EventName.PropCoinsChanged, (object?)120)], _spy.Heard.Where(h => h.Event != ""));
        Assert.Same(coins, props.Coins);
        Assert.Equal(120, props.Coins!.Value);
        Assert.Equal(120, Prefs.GetInt("KSEL_Coins"));
    }

    [Fact]
    public void A_later_load_announces_only_what_changed_in_the_store()
    {
        Prefs.SetInt("KSEL_PkWon", 2);
        Game.Prop.Init();
        Prefs.SetInt("KSEL_PkWon", 3);
        // A stored 0 equals the value Diamonds already holds, so the key's appearance alone must
        // not be announced. PkWon moves from 2 to 3 and is.
        Prefs.SetInt("KSEL_Diamonds", 0);

        Game.Prop.Init();

        Assert.Equal([(EventName.PropPkWonChanged, (object?)2), (EventName.PropPkWonChanged, 3)], _spy.Heard.Where(h => h.Event != ""));
    }

    /// <summary>
    /// Columns are the field name, store key, event and description. Two rows break the pattern:
    /// PkCount is described as PlayCount, and HuntCount shares PkCount's event while keeping its
    /// own key.
    /// </summary>
    public static TheoryData<string, string, string, string> Slots => new()
    {
        { "Coins", "KSEL_Coins", EventName.PropCoinsChanged, "Coins" },
        { "PkWon", "KSEL_PkWon", EventName.PropPkWonChanged, "PkWon" },
        { "PkLose", "KSEL_PkLose", EventName.PropPkLoseChanged, "PkLose" },
        { "BirdHits", "KSEL_BirdHits", EventName.PropBirdHitsChanged, "BirdHits" },
        { "BestScore", "KSEL_BestScore", EventName.PropBestScoreChanged, "BestScore" },
        { "PkCount", "KSEL_PkCount", EventName.PropPkCountChanged, "PlayCount" },
        { "HuntCount", "KSEL_HuntCount", EventName.PropPkCountChanged, "HuntCount" },
        { "Diamonds", "KSEL_Diamonds", EventName.PropDiamondsChanged, "Diamonds" },
        { "CreationDate", "KSEL_CreationDate", "", "CreationDate" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_slot_is_bound_under_its_key_event_and_description(string slot, string key, string eventName, string desc)
    {
        var props = Game.Prop;
        props.Init();

        // The field is found by its name, so the first column of the table must match a public
        // field of PropMgr exactly; renaming the field fails the test here without a compile
        // error.
        var property = (AProp)typeof(PropMgr).GetField(slot)!.GetValue(props)!;

        Assert.Equal((slot, key, eventName, desc), (property.Name, property.SerialName, property.EventName, property.Desc));
    }

    [Fact]
    public void Adding_to_the_hunt_count_is_announced_under_the_versus_count_event()
    {
        Game.Prop.Init();

        Game.Prop.HuntCount!.Value += 1;

        Assert.Equal([(EventName.PropPkCountChanged, (object?)1)], _spy.Heard.Where(h => h.Event != ""));
        Assert.Equal(1, Prefs.GetInt("KSEL_HuntCount"));
        // The shared event does not mean shared storage: adding one hunt writes KSEL_HuntCount and
        // leaves the versus count without a key.
        Assert.False(Prefs.HasKey("KSEL_PkCount"));
    }

    public enum Kind { Int, Uint, Bool, String }

    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Uint)]
    [InlineData(Kind.Bool)]
    [InlineData(Kind.String)]
    public void Writing_the_value_a_property_holds_neither_stores_nor_announces(Kind kind)
    {
        switch (kind)
        {
            case Kind.Int: WriteTwice(new IntProp("P", "Spy", ""), 5); break;
            case Kind.Uint: WriteTwice(new UintProp("P", "Spy", ""), 5u); break;
            case Kind.Bool: WriteTwice(new BoolProp("P", "Spy", ""), true); break;
            case Kind.String: WriteTwice(new StringProp("P", "Spy", ""), "five"); break;
        }
    }

    /// <summary>
    /// Runs the same check for each value type. The key is deleted between the two writes, so a
    /// second store would show by bringing it back, and the spy must still have heard just the
    /// first write.
    /// </summary>
    private void WriteTwice<T>(Prop<T> property, T value)
    {
        property.Value = value;
        Assert.True(Prefs.HasKey("KSEL_P"));
        Prefs.DeleteKey("KSEL_P");

        property.Value = value;

        Assert.False(Prefs.HasKey("KSEL_P"));
        Assert.Equal([("Spy", (object?)value)], _spy.Heard);
    }

    [Fact]
    public void An_unsigned_value_keeps_its_32_bits_in_the_signed_store()
    {
        var big = new UintProp("Big", "Spy", "");
        big.Value = 3_000_000_000;
        // The store holds signed integers, so the bits are kept and read as signed: 3,000,000,000
        // - 4,294,967,296 = -1,294,967,296.
        Assert.Equal(-1_294_967_296, Prefs.GetInt("KSEL_Big"));

        var loaded = new UintProp("Big", "Spy", "");
        loaded.OnInit();

        Assert.Equal(3_000_000_000u, loaded.Value);
        Assert.True(loaded.Less(3_000_000_001));
        // Guards the comparison against using the signed form, in which -1,294,967,296 would count
        // as less than 5.
        Assert.False(loaded.Less(5));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_is_true_only_for_a_stored_one_and_an_odd_number_is_left_alone(int stored, bool expected)
    {
        Prefs.SetInt("KSEL_Flag", stored);
        var flag = new BoolProp("Flag", "Spy", "");

        flag.OnInit();

        Assert.Equal(expected, flag.Value);
        // Reading 2 or -1 gives false but must not write 0 back; the stored number stays until the
        // flag itself changes.
        Assert.Equal(stored, Prefs.GetInt("KSEL_Flag"));
    }

    [Fact]
    public void A_text_property_with_nothing_stored_loads_its_empty_default_silently()
    {
        var text = new StringProp("Text", "Spy", "");

        text.OnInit();

        Assert.Equal("", text.Value);
        Assert.Empty(_spy.Heard);
        Assert.False(Prefs.HasKey("KSEL_Text"));
    }

    [Fact]
    public void A_bound_follower_rises_with_the_highest_value_and_never_falls()
    {
        var score = new IntProp("Score", "Spy", "");
        var best = new IntProp("Best", "Spy", "");
        // Set before the binding, so this 4 is a plain write and the first entry in the expected
        // list.
        best.Value = 4;
        score.BindMaxProp(best);

        score.Value = 7;
        score.Value = 3;
        // Passing null removes the follower, which is why the 9 written next does not reach best.
        score.BindMaxProp(null);
        score.Value = 9;

        Assert.Equal(7, best.Value);
        Assert.Equal(7, Prefs.GetInt("KSEL_Best"));
        // Both properties announce under the same event. The 4 is best's own start, 7 and 7 are
        // score and then its follower rising with it, 3 changes score alone, and 9 comes after the
        // unbinding.
        Assert.Equal([4, 7, 7, 3, 9], _spy.Heard.Select(h => (int)h.Value!));
    }

    [Fact]
    public void A_slot_without_its_declaration_is_reported_and_left_empty_while_the_others_are_bound()
    {
        var set = new SmallPropSet();

        set.prop.Init(set);

        Assert.Equal(["SmallPropSet.Unmarked has no PropAttribute"], _run.Errors);
        Assert.Null(set.Unmarked);
        Assert.NotNull(set.First);
        Assert.NotNull(set.Flag);
        Assert.Equal(7, set.Seven!.Defalut);
        Assert.Equal(7, set.Seven.Value);
        Assert.Equal([("Spy", (object?)7)], _spy.Heard);
    }
    /// <summary>
    /// The rows cover both limits. 2147483600 + 49 is 2 above int.MaxValue and is held at
    /// 2147483647; int.MaxValue - 1 + 1 lands on the limit exactly; -5 + int.MinValue falls below
    /// the range and stops at int.MinValue; 120 + 30 is an ordinary sum.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(2147483600, 49, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-5, int.MinValue, int.MinValue)]
    [InlineData(120, 30, 150)]
    public void Adding_to_a_counter_stops_at_the_32_bit_limits_instead_of_wrapping(int held, int amount, int expected)
    {
        var coins = new IntProp("Coins", EventName.PropCoinsChanged, "");
        coins.Value = held;
        // Drops the announcement made by setting the starting value, so the list below holds the
        // effect of Add alone.
        _spy.Heard.Clear();

        coins.Add(amount);
        // Adding nothing must stay silent, so the expected list has one entry at most.
        coins.Add(0);

        Assert.Equal(expected, coins.Value);
        Assert.Equal(expected, Prefs.GetInt("KSEL_Coins"));
        // A counter already at its limit does not change when pushed further, so for those rows no
        // announcement is expected.
        Assert.Equal(expected == held ? [] : [(EventName.PropCoinsChanged, (object?)expected)], _spy.Heard);
    }

    /// <summary>
    /// Surrounding blanks are accepted, as in " -7 ". 99999999999 has digits only but exceeds 32
    /// bits, so it is treated like other unreadable text and gives 0. A line break in the stored
    /// text is shown escaped, which keeps the report to one log line. No row uses the text "0",
    /// since the last check takes a result of 0 to mean unreadable.
    /// </summary>
    [Theory]
    [InlineData("500", 500, "Preferences: \"KSEL_Coins\" holds the text \"500\" where a whole number belongs; it is read as 500.")]
    [InlineData(" -7 ", -7, "Preferences: \"KSEL_Coins\" holds the text \" -7 \" where a whole number belongs; it is read as -7.")]
    [InlineData("lots", 0, "Preferences: \"KSEL_Coins\" holds the text \"lots\", not a whole number; 0 is used.")]
    [InlineData("99999999999", 0, "Preferences: \"KSEL_Coins\" holds the text \"99999999999\", not a whole number; 0 is used.")]
    [InlineData("a\nERROR forged", 0, "Preferences: \"KSEL_Coins\" holds the text \"a\\nERROR forged\", not a whole number; 0 is used.")]
    public void A_counter_stored_as_text_is_reported_in_one_line_and_read_when_the_text_is_a_number(string stored, int expected, string line)
    {
        Prefs.SetString("KSEL_Coins", stored);

        Game.Prop.Init();

        Assert.Equal(expected, Game.Prop.Coins!.Value);
        Assert.Equal([line], _run.Errors);
        // A number read from text is stored as the number it is; other text stays until the counter changes.
        Assert.Equal(expected != 0, !Prefs.HoldsText("KSEL_Coins"));
    }
}
