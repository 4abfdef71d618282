using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The switch beside the opponent's choice on the main screen: the duels of VS COMPUTER and VS FRIEND by the open
/// rules (generated fields, wind for both, weapons) or the classic ones, kept in settings.json.
/// </summary>
public sealed class RulesChoice : Component
{
    public Label? rulesText;

    protected override void OnFirstFrame() => Show();

    public void OnSwitchRules()
    {
        var next = GameSettings.Current.Rules == RuleSet.Open ? RuleSet.Classic : RuleSet.Open;
        PlayerSettings.Change(Engine, s => s with { Rules = next });
        Engine.Log.Info($"The duels' rules are now {next}.");
        Show();
    }

    private void Show() =>
        SceneField.Require(rulesText, this).Text = GameSettings.Current.Rules == RuleSet.Open ? "RULES: OPEN" : "RULES: CLASSIC";
}
