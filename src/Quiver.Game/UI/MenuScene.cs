namespace Quiver.Gameplay.UI;

/// <summary>The component of the scene "Menu" that opens its first screen.</summary>
public sealed class MenuScene : Component
{
    protected override void OnFirstFrame()
    {
        Engine.Log.Info("[MenuScene] start");
        MainScreen.Show();
    }
}
