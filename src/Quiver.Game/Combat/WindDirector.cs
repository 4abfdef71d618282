using Quiver.Engine.Mathematics;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Combat;

/// <summary>Draws the wind anew at the start of every turn of an open duel, within the field's limit.</summary>
public sealed class WindDirector : Component
{
    private int _round = -1;

    protected override void OnFrame()
    {
        if (Battle.plan is not { } field || MatchState.Current.Round == _round) return;
        _round = MatchState.Current.Round;
        // Between two machines the wind comes from what both share; else from the match's own random source.
        Battle.wind = Wind.Draw(OnlineMatch.isOn ? OnlineMatch.WindSource(_round) : Engine.Random, field.WindLimit);
        Engine.Log.Info("Wind: " + Formatting.Text(Battle.wind));
    }
}
