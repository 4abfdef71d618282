using System.Globalization;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;

namespace Quiver.Gameplay.UI;

/// <summary>
/// A label that shows the player's coins. It refreshes when enabled (once the property set is up), on its first
/// frame, and whenever something sends "CoinChanged" on the bus; the coins property's own change event is not it.
/// </summary>
public sealed class CoinPanel : Component
{
    public Label? text;

    protected override void OnEnabled()
    {
        var coins = Game.Prop.Coins;
        if (coins is not null) Show(coins.Value);
    }

    protected override void OnFirstFrame()
    {
        Show(Game.Prop.Coins!.Value);
        Game.EventManager.Register(this);
    }

    [GEventMethod(EventName.CoinChanged)]
    private void OnCoinChanged() => Show(Game.Prop.Coins!.Value);

    protected override void OnDestroyed() => Game.EventManager.Unregister(this);

    private void Show(int coins) => SceneField.Require(text, this).Text = coins.ToString(CultureInfo.InvariantCulture);
}
