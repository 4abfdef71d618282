using Quiver.Engine.Audio.Synthesis;

namespace Quiver.Gameplay.Content;

/// <summary>The game's sounds by name, each made from a recipe when a scene that needs it loads.</summary>
public static class SoundCatalog
{
    public const string Tap = "tap";

    public static void Register(GameEngine engine)
    {
        engine.Assets.AddSound(Tap, static () => SoundRecipes.Click(Tap, 1400f));
    }
}
