namespace Quiver.Gameplay.Scenery;

/// <summary>Plays a sprite-sheet animation in an endless loop (a bird's wing beats).</summary>
public sealed class AnimatedAtlas : SheetAnimation
{
}
