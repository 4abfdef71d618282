using System.Globalization;
using Quiver.Engine.Logging;
using Quiver.Gameplay;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Window.Tests;

/// <summary>A drag with the real mouse means the same shot whether or not the camera glides while it is held.</summary>
public sealed class GlideDragTests
{
    private const float MinimumGlide = 0.3f;

    [XInputFact]
    public void A_drag_made_while_the_camera_glides_back_aims_as_the_same_drag_at_rest() => WindowSession.Run(() =>
    {
        using var game = new FastInputTests.GameWindow(1280, 720);
        var turns = new List<string>();
        game.Engine.Log.LineWritten += (level, text) =>
        {
            if (level == LogLevel.Info && text.StartsWith("whosTurn: ", StringComparison.Ordinal)) turns.Add(text);
        };
        // The easy opponent misses more often, so its shots land away from the player and the glides back are long.
        GameSettings.Current = GameSettings.Current with { OpponentSkill = "easy" };
        var (x, y) = game.ButtonCentre("OnVsComputer");
        XdoTool.Run("mousemove", "--window", game.Window, Text(x), Text(y));
        game.RunFrames(3);
        XdoTool.Run("click", "1");
        game.RunUntil(() => GameController.gameIsStarted && GameController.playersTurn && !GameController.isArrowInScene, 1500, "the player's first turn");
        var player = game.Engine.FindWithTag(Tags.Player)!.GetComponent<PlayerController>()!;
        var camera = game.Engine.Rendering.MainCamera!.Transform;

        // The camera rests on the player at the first turn: the drag to compare with.
        var (atRest, restTravel) = Drag(game, player, camera);
        Assert.True(restTravel < 0.05f, $"The camera moved {restTravel} units during the drag at rest.");

        // The opponent answers; at the player's next turn the camera glides back from where its shot landed. A third of
        // a unit of travel added to the drag would move the power by about 8 % or the angle by degrees; a shot that
        // lands by the player leaves less, so the drag is made again at later turns until one glides that far.
        float glideTravel = 0f;
        (float Angle, float Power) gliding = default;
        for (int turn = 1; turn <= 3 && glideTravel <= MinimumGlide; turn++)
        {
            game.RunUntil(() => turns.Count(static t => t == "whosTurn: Player") == turn, 1800, $"the glide back to the player ({turn})");
            (gliding, glideTravel) = Drag(game, player, camera);
        }
        Assert.True(glideTravel > MinimumGlide, $"The camera moved only {glideTravel} units during the last drag; no turn began with a glide.");

        Assert.Equal(atRest.Angle, gliding.Angle, 1);
        Assert.Equal(atRest.Power, gliding.Power, 0);
    });

    /// <summary>Presses in the middle of the window, pulls 150 px left and 100 px down, holds, lets go; the shot's
    /// angle and power, and how far the camera went meanwhile.</summary>
    private static ((float Angle, float Power) Shot, float CameraTravel) Drag(FastInputTests.GameWindow game, PlayerController player, Engine.Objects.Transform camera)
    {
        XdoTool.Run("mousemove", "--window", game.Window, "640", "360");
        game.RunFrames(1);
        var from = camera.Position;
        XdoTool.Run("mousedown", "1");
        game.RunFrames(2);
        XdoTool.Run("mousemove", "--window", game.Window, "490", "460");
        game.RunFrames(40);
        float travel = System.Numerics.Vector3.Distance(from, camera.Position);
        var shot = (player.shootDirection, player.shootPower);
        XdoTool.Run("mouseup", "1");
        game.RunUntil(() => GameController.isArrowInScene, 30, "the shot");
        return (shot, travel);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
