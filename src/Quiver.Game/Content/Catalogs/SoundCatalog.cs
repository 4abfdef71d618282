using Quiver.Engine.Audio.Synthesis;

namespace Quiver.Gameplay.Content.Catalogs;

/// <summary>The game's sounds by name, each made from a recipe when a scene that needs it loads.</summary>
public static class SoundCatalog
{
    /// <summary>The click of a button.</summary>
    public const string Tap = "tap";
    public const string BowShot = "bow_shot";
    public const string BowShotHigh = "bow_shot_high";
    public const string GruntPlayer = "grunt_player";
    public const string GruntEnemy = "grunt_enemy";
    public const string Thud = "thud";
    public const string Explosion = "explosion";
    public const string BirdHit = "bird_hit";
    public const string EndJingle = "end_jingle";

    /// <summary>Everything a match scene plays.</summary>
    public static readonly IReadOnlyList<string> MatchSounds = new[] { BowShot, BowShotHigh, GruntPlayer, GruntEnemy, Thud, Explosion, BirdHit, EndJingle };

    private static readonly int[] EndTune = { 0, 4, 7, 12 };

    public static void Register(GameEngine engine)
    {
        var assets = engine.Assets;
        assets.AddSound(Tap, static () => SoundRecipes.Click(Tap, 1400f));
        // Two pitches of bowstring, so a run of shots does not sound like one sample over and over.
        assets.AddSound(BowShot, static () => GameSoundRecipes.Twang(BowShot, 118f, 0.45f));
        assets.AddSound(BowShotHigh, static () => GameSoundRecipes.Twang(BowShotHigh, 146f, 0.38f));
        assets.AddSound(GruntPlayer, static () => GameSoundRecipes.Grunt(GruntPlayer, 150f, 0.26f));
        assets.AddSound(GruntEnemy, static () => GameSoundRecipes.Grunt(GruntEnemy, 104f, 0.32f));
        assets.AddSound(Thud, static () => SoundRecipes.Thud(Thud, 72f, 0.25f));
        assets.AddSound(Explosion, static () => SoundRecipes.Explosion(Explosion, 1.2f));
        assets.AddSound(BirdHit, static () => GameSoundRecipes.Squawk(BirdHit, 900f));
        assets.AddSound(EndJingle, static () => SoundRecipes.Jingle(EndJingle, EndTune, 523.25f, 0.12f));
    }

    /// <summary>One loading step per sound, for a scene's load.</summary>
    public static IReadOnlyList<Action> Prepare(GameEngine engine, IReadOnlyList<string> sounds)
    {
        var steps = new Action[sounds.Count];
        for (int i = 0; i < sounds.Count; i++) steps[i] = engine.Assets.PrepareClip(sounds[i]);
        return steps;
    }
}
