using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Match;

/// <summary>Puts the two fighters' portraits on two picture objects, the opponent's chosen by the mode.</summary>
public sealed class FightLoadManager : Component
{
    public SceneObject? playerIcon;
    public SceneObject? enemyIcon;
    public int playerIconID;
    public int enemyIconID;
    public int gameMode;
    public Texture[] availableHeadIcons = [];
}
