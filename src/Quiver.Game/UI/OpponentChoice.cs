using Quiver.Engine.UI;
using Quiver.Gameplay.App.Settings;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The computer archer's skill, chosen on the main screen beside VS COMPUTER: easy, normal, hard or Robinhood,
/// kept in settings.json. A skill given on the command line shows until the player picks another.
/// </summary>
public sealed class OpponentChoice : Component
{
    public Label? skillText;

    protected override void OnFirstFrame() => Show();

    public void OnNextSkill() => Step(1);

    public void OnPreviousSkill() => Step(-1);

    private void Step(int by)
    {
        var skills = GameSettings.Skills;
        int at = Math.Max(0, IndexOf(GameSettings.Current.OpponentSkill));
        var next = skills[(at + by + skills.Count) % skills.Count];
        PlayerSettings.Change(Engine, s => s with { OpponentSkill = next });
        Engine.Log.Info($"The computer archer's skill is now {next}.");
        Show();
    }

    private static int IndexOf(string skill)
    {
        for (int i = 0; i < GameSettings.Skills.Count; i++)
            if (GameSettings.Skills[i] == skill) return i;
        return -1;
    }

    private void Show()
    {
        SceneField.Require(skillText, this).Text = GameSettings.Current.OpponentSkill.ToUpperInvariant();
    }
}
