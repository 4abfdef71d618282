namespace Quiver.Gameplay.UI;

/// <summary>The first screen of the menu: the duel and the hunt.</summary>
public sealed class MainScreen : SimpleMenu<MainScreen>
{
    public void OnVsComputer() => throw new NotImplementedException();

    public void OnHunting() => throw new NotImplementedException();

    public override void OnBackPressed() { }
}
