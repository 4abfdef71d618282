using Quiver.Gameplay.App;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Services.Analytics;

namespace Quiver.Gameplay.UI;

/// <summary>The first screen of the menu: the duel and the hunt, and beside them the settings and a way to quit.</summary>
public sealed class MainScreen : SimpleMenu<MainScreen>
{
    /// <summary>The keys start on the duel, the screen's main choice, rather than on the ladder above it.</summary>
    public override string? FirstFocus => nameof(OnVsComputer);

    public void OnVsComputer()
    {
        FriendMatch.isOn = false;
        Progress.DuelPlan.Active = null;
        Battle.ChooseFromMenu();
        Engine.Prefs.SetInt(GameModes.Key, GameModes.Versus);
        // The switch happens at the end of the frame, so the rest still runs in this scene.
        Engine.Scenes.Load(SceneNames.Game);
        Dismiss();
        var count = Game.Prop.PkCount!;
        count.Add(1);
        var analysis = Analysis.Instance;
        analysis.OnStartGame();
        analysis.OnPK();
    }

    /// <summary>A duel between two people on this machine: the versus scene, counted in the friends' own records only.</summary>
    public void OnVsFriend()
    {
        FriendMatch.isOn = true;
        Battle.ChooseFromMenu();
        Engine.Prefs.SetInt(GameModes.Key, GameModes.Versus);
        Engine.Scenes.Load(SceneNames.Game);
        Dismiss();
        FriendMatch.CountStart(Engine.Prefs);
    }

    /// <summary>A duel with a friend on another machine: HOST or JOIN on the screen it opens.</summary>
    public void OnVsOnline() => OnlineScreen.Show();

    public void OnHunting()
    {
        FriendMatch.isOn = false;
        Engine.Prefs.SetInt(GameModes.Key, GameModes.Hunt);
        Engine.Scenes.Load(SceneNames.BirdHunt);
        Dismiss();
        var count = Game.Prop.HuntCount!;
        count.Add(1);
        var analysis = Analysis.Instance;
        analysis.OnStartGame();
        analysis.OnHunting();
    }

    /// <summary>The shop over the main screen.</summary>
    public void OnShop() => ShopScreen.Show();

    /// <summary>The achievements over the main screen.</summary>
    public void OnAchievements() => AchievementsScreen.Show();

    /// <summary>The ladder's path over the main screen.</summary>
    public void OnLadder() => LadderScreen.Show();

    /// <summary>The settings over the main screen.</summary>
    public void OnSettings() => SettingsScreen.Show();

    /// <summary>Asks before the game ends.</summary>
    public void OnQuit() => QuitScreen.Show();

    public override void OnBackPressed() { }
}
