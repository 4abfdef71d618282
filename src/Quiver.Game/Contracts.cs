using Quiver.Engine.Rendering;

namespace Quiver.Gameplay;

/// <summary>
/// Every tag the game sets or looks for. Contacts are told apart by tag, so a tag renamed here is renamed for the
/// field that sets it and the projectile that matches it at once.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "enemy";
    public const string GameController = "GameController";
    public const string MainCamera = Camera.MainCameraTag;
    public const string Ground = "ground";
    public const string Rock = "rock";
    public const string Bird = "bird";
    public const string Arrow = "arrow";
    public const string Axe = "axe";
    public const string Bomb = "bomb";

    private const string PlayerPart = "player";
    private const string EnemyPart = Enemy;
    private const string DemoPart = "demo";
    private const string Leg = "Leg";
    private const string Body = "Body";
    private const string Head = "Head";

    public const string PlayerLeg = PlayerPart + Leg;
    public const string PlayerBody = PlayerPart + Body;
    public const string PlayerHead = PlayerPart + Head;
    public const string EnemyLeg = EnemyPart + Leg;
    public const string EnemyBody = EnemyPart + Body;
    public const string EnemyHead = EnemyPart + Head;
    public const string DemoLeg = DemoPart + Leg;
    public const string DemoBody = DemoPart + Body;
    public const string DemoHead = DemoPart + Head;

    /// <summary>The player's legs, body and head.</summary>
    public static readonly ArcherPartTags PlayerParts = new(PlayerLeg, PlayerBody, PlayerHead);

    /// <summary>The opponent's legs, body and head.</summary>
    public static readonly ArcherPartTags EnemyParts = new(EnemyLeg, EnemyBody, EnemyHead);

    /// <summary>The menu's archer's legs, body and head: no shot hurts them.</summary>
    public static readonly ArcherPartTags DemoParts = new(DemoLeg, DemoBody, DemoHead);
}

/// <summary>The tags of one archer's hit zones.</summary>
public readonly record struct ArcherPartTags(string Leg, string Body, string Head);

/// <summary>The game's scenes by name.</summary>
public static class SceneNames
{
    public const string Launch = "Launch";
    public const string Menu = "Menu";
    /// <summary>The duel against the computer.</summary>
    public const string Game = "Game";
    public const string BirdHunt = "BirdHunt";
}

/// <summary>
/// The mode the menu stores under <see cref="Key"/> before it loads a match; the match reads it back. Kept as whole
/// numbers because that is what the preference store holds and what older saves have.
/// </summary>
public static class GameModes
{
    /// <summary>The preference key of the chosen mode.</summary>
    public const string Key = "GAMEMODE";

    /// <summary>What the store reads before the first choice.</summary>
    public const int None = 0;
    public const int Versus = 1;
    public const int Hunt = 2;
}

/// <summary>Who shot a projectile (its <c>ownerID</c>): it decides how the shot is launched and whose turn follows.</summary>
public static class Owners
{
    public const int Player = 0;
    public const int Opponent = 1;
    /// <summary>The menu's self-playing archer: launched like the player's shots, handing no turn on.</summary>
    public const int Demo = 2;
}
