/*
 * Checks both picture objects and the portrait count on the first frame, then reads the mode from
 * the prefs and sets the two textures, so a bad setup throws before either picture changes.
 */
using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Match;

/// <summary>Puts the two fighters' portraits on two picture objects, the opponent's chosen by the mode.</summary>
public sealed class FightLoadManager : Component
{
    /// <summary>
    /// The highest index assigned below is 2, for the hunt, so the array needs at least three
    /// entries.
    /// </summary>
    private const int PortraitsNeeded = 3;

    public SceneObject? playerIcon;
    public SceneObject? enemyIcon;
    public int playerIconID;
    public int enemyIconID;
    public int gameMode;
    public Texture[] availableHeadIcons = [];

    protected override void OnFirstFrame()
    {
        var playerPicture = PictureOf(playerIcon, nameof(playerIcon));
        var enemyPicture = PictureOf(enemyIcon, nameof(enemyIcon));
        if (availableHeadIcons.Length < PortraitsNeeded)
            throw new InvalidOperationException($"FightLoadManager on '{Object.Name}' needs {PortraitsNeeded} portraits in availableHeadIcons; it has {availableHeadIcons.Length}.");

        gameMode = Engine.Prefs.GetInt(GameModes.Key);
        playerIconID = 0;
        // In a mode other than these two, enemyIconID keeps the value it already had.
        if (gameMode == GameModes.Hunt) enemyIconID = 2;
        else if (gameMode == GameModes.Versus) enemyIconID = 1;

        playerPicture.Material.MainTexture = availableHeadIcons[playerIconID];
        enemyPicture.Material.MainTexture = availableHeadIcons[enemyIconID];
    }

    /// <summary>
    /// A null icon and an object without the renderer both end in this exception, which names the
    /// field at fault.
    /// </summary>
    private QuadRenderer PictureOf(SceneObject? icon, string field) =>
        icon?.GetComponent<QuadRenderer>()
        ?? throw new InvalidOperationException($"FightLoadManager on '{Object.Name}' needs {field} to be an object with a QuadRenderer.");
}
