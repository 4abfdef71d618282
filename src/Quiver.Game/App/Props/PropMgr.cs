using Quiver.Gameplay.App.Events;

namespace Quiver.Gameplay.App.Props;

/// <summary>The game's lasting values. Every slot is empty until <see cref="Init"/> binds and loads the set.</summary>
public sealed class PropMgr
{
    public readonly PropComp prop = new();

    [Prop(EventName.PropCoinsChanged, "Coins")]
    public IntProp? Coins;

    [Prop(EventName.PropPkWonChanged, "PkWon")]
    public IntProp? PkWon;

    [Prop(EventName.PropPkLoseChanged, "PkLose")]
    public IntProp? PkLose;

    [Prop(EventName.PropBirdHitsChanged, "BirdHits")]
    public IntProp? BirdHits;

    [Prop(EventName.PropBestScoreChanged, "BestScore")]
    public IntProp? BestScore;

    [Prop(EventName.PropPkCountChanged, "PlayCount")]
    public IntProp? PkCount;

    // The hunt count has always been announced under the versus count's event; nothing listens to either.
    [Prop(EventName.PropPkCountChanged, "HuntCount")]
    public IntProp? HuntCount;

    [Prop(EventName.PropDiamondsChanged, "Diamonds")]
    public IntProp? Diamonds;

    [Prop("", "CreationDate")]
    public CreationDateProp? CreationDate;

    internal PropMgr() { }

    /// <summary>Binds and loads every slot; a later call keeps the property objects and reloads them.</summary>
    public void Init() => prop.Init(this);
}
