

namespace Quiver.Gameplay.App;

/// <summary>The plain start component: half a second, then the menu, with no loading bar.</summary>
public sealed class InitManager : Component
{
    protected override void OnFirstFrame() => StartRoutine(LoadMenuSoon());

    private IEnumerator<Wait> LoadMenuSoon()
    {
        yield return Wait.ForSeconds(0.5f);
        Engine.Scenes.Load(SceneNames.Menu);
    }
}
