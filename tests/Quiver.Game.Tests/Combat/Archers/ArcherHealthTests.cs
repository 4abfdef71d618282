/*
 * Runs the same checks against the player and the opponent, whose health, death flag and methods
 * have different names but matching behaviour. An Archer value in the test data picks the side,
 * and the small helpers turn it into the right member. Each test loads an ArcherField, changes
 * health or match flags, then runs frames or calls an archer's method directly. The match and
 * death flags are static, so they must be set after Load, which writes the match flags anew.
 */
using Quiver.Engine.Audio;
using Quiver.Engine.Objects;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Combat.Archers;

/// <summary>What both archers share: noticing their own death, ending their part of a shot, and their sounds.</summary>
public sealed class ArcherHealthTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// field and Dispose ends it.
    /// </summary>
    private readonly ArcherField _field = new();

    public void Dispose() => _field.Dispose();

    public enum Archer { Player, Enemy }

    private int Health(Archer archer) => archer == Archer.Player ? _field.Player.playerCurrentHealth : _field.Enemy.enemyCurrentHealth;

    private void SetHealth(Archer archer, int health)
    {
        if (archer == Archer.Player) _field.Player.playerCurrentHealth = health;
        else _field.Enemy.enemyCurrentHealth = health;
    }

    private static bool IsDead(Archer archer) => archer == Archer.Player ? PlayerController.isPlayerDead : EnemyController.isEnemyDead;

    private static string DeathLine(Archer archer) => archer == Archer.Player ? "Player is dead..." : "Enemy is dead...";

    /// <summary>
    /// Death needs health of 0 or less, a started match and an unfinished one. For each archer the
    /// last three rows break one of these conditions at a time.
    /// </summary>
    [Theory]
    [InlineData(Archer.Player, 0, true, false, true)]
    [InlineData(Archer.Player, -7, true, false, true)]
    [InlineData(Archer.Player, 1, true, false, false)]
    [InlineData(Archer.Player, 0, false, false, false)]
    [InlineData(Archer.Player, 0, true, true, false)]
    [InlineData(Archer.Enemy, 0, true, false, true)]
    [InlineData(Archer.Enemy, -7, true, false, true)]
    [InlineData(Archer.Enemy, 1, true, false, false)]
    [InlineData(Archer.Enemy, 0, false, false, false)]
    [InlineData(Archer.Enemy, 0, true, true, false)]
    public void An_archer_at_0_health_or_less_is_marked_dead_on_the_next_frame_of_a_running_match(Archer archer, int health, bool started, bool finished, bool dies)
    {
        _field.Load();
        Assert.Equal(100, Health(archer));
        Assert.False(IsDead(archer));
        ArcherField.SetMatch(started, playersTurn: false, enemysTurn: false, finished);
        SetHealth(archer, health);

        _field.RunFrames(3);

        Assert.Equal(dies, IsDead(archer));
        // Dying also lifts negative health to 0, so -7 reads back as 0; an archer who does not die
        // keeps the value that was set.
        Assert.Equal(dies ? 0 : health, Health(archer));
        // Written each frame until the match controller ends the match.
        Assert.Equal(dies ? 3 : 0, _field.Run.Infos.Count(l => l == DeathLine(archer)));
    }

    [Fact]
    public void A_dead_player_aims_no_more()
    {
        _field.Load();
        GameController.playersTurn = true;
        _field.Player.playerCurrentHealth = 0;
        // This frame lets the player notice its death before the drag begins. The drag is about
        // 3.6 units long, far enough to shoot if the player were alive.
        _field.RunFrames(1);

        _field.Drag(new(-2f, 1f), new(-5f, -1f));

        Assert.Empty(_field.Live("PlayerProjectile"));
        Assert.Equal(0f, _field.Player.shootPower);
    }

    [Theory]
    [InlineData(Archer.Player, 0, "playerCurrentHealth: 0")]
    [InlineData(Archer.Player, -15, "playerCurrentHealth: -15")]
    [InlineData(Archer.Enemy, 0, "enemyCurrentHealth: 0")]
    [InlineData(Archer.Enemy, -5, "enemyCurrentHealth: -5")]
    public void Handing_on_the_turn_with_no_health_left_stops_all_shooting_instead(Archer archer, int health, string line)
    {
        _field.Load();
        _field.RunFrames(1);
        // Set after the frame, with no frame before changeTurns. A frame in between would mark the
        // archer dead, log the death line and raise -15 to 0, and the exact log check below would
        // fail.
        SetHealth(archer, health);

        if (archer == Archer.Player) _field.Player.changeTurns();
        else _field.Enemy.changeTurns();

        Assert.True(GameController.noMoreShooting);
        // Compares the whole log, so it also proves that no "Round: " line was written and no new
        // round began.
        Assert.Equal([line], _field.Run.Infos);
        Assert.Empty(_field.Run.Errors);
    }

    [Theory]
    [InlineData(Archer.Player, 40, 2, 3, true)]   // the opponent's shot has landed: the player's round follows
    [InlineData(Archer.Enemy, 75, 1, 2, false)]   // the player's shot has landed: the opponent's round follows
    public void Handing_on_the_turn_with_health_left_starts_the_next_round(Archer archer, int health, int roundBefore, int roundAfter, bool playersTurn)
    {
        _field.Load();
        // The field's match object has only the tag. The component is added here because with
        // health left changeTurns goes on to the next round, which needs a real match controller.
        _field.Engine.FindWithTag("GameController")!.AddComponent<GameController>();
        _field.RunFrames(1);
        SetHealth(archer, health);
        // The turn follows from the new round's number: 2 becomes 3 and the player shoots, 1
        // becomes 2 and the opponent does.
        GameController.round = roundBefore;

        if (archer == Archer.Player) _field.Player.changeTurns();
        else _field.Enemy.changeTurns();

        Assert.Contains((archer == Archer.Player ? "playerCurrentHealth: " : "enemyCurrentHealth: ") + health, _field.Run.Infos);
        Assert.Contains("Round: " + roundAfter, _field.Run.Infos);
        Assert.Equal(roundAfter, GameController.round);
        Assert.Equal(playersTurn, GameController.playersTurn);
        Assert.Equal(!playersTurn, GameController.enemysTurn);
        Assert.False(GameController.noMoreShooting);
    }

    [Theory]
    [InlineData(Archer.Player)]
    [InlineData(Archer.Enemy)]
    public void A_sound_is_started_only_when_the_archers_source_is_quiet(Archer archer)
    {
        _field.Load();
        _field.RunFrames(1);
        Action<AudioClip> playSfx = archer == Archer.Player ? _field.Player.playSfx : _field.Enemy.playSfx;
        Component owner = archer == Archer.Player ? _field.Player : _field.Enemy;
        var source = owner.GetComponent<AudioSource>()!;
        var longClip = ArcherField.Clip("long", 0.5f);
        var other = ArcherField.Clip("other", 0.1f);

        playSfx(longClip);
        _field.RunFrames(1);
        playSfx(other);

        // The new clip is assigned but not started over the one still sounding.
        Assert.Same(other, source.Clip);
        Assert.Equal(longClip, Assert.Single(PlayingClips()));

        // The long clip lasts 0.5 s, which is 30 frames at 60 a second, so 40 frames are enough
        // for it to end and leave the source quiet.
        _field.RunFrames(40);
        Assert.Empty(PlayingClips());
        playSfx(other);
        Assert.Equal(other, Assert.Single(PlayingClips()));
    }

    [Theory]
    [InlineData(Archer.Player)]
    [InlineData(Archer.Enemy)]
    public void A_hit_sound_is_one_of_the_archers_hit_clips_drawn_at_random(Archer archer)
    {
        _field.Load();
        _field.RunFrames(1);
        Action playRandomHitSound = archer == Archer.Player ? _field.Player.playRandomHitSound : _field.Enemy.playRandomHitSound;

        var heard = new HashSet<AudioClip>();
        for (int i = 0; i < 30; i++)
        {
            playRandomHitSound();
            heard.Add(Assert.Single(PlayingClips()));
            // Hit clips last 0.2 s, or 12 frames. Without this wait the source would still be
            // sounding, and the next draw would be assigned but not started.
            _field.RunFrames(15);
        }

        // Subset takes the allowed set first. Together with the equal count it means that all
        // three clips were heard and nothing else; with even draws, 30 tries would miss one only
        // about once in 60,000.
        Assert.Subset(_field.HitClips.ToHashSet(), heard);
        Assert.Equal(_field.HitClips.Length, heard.Count);
    }

    [Fact]
    public void A_scene_load_starts_a_fresh_match_with_nobody_dead_and_no_round_played()
    {
        _field.Load();
        PlayerController.isPlayerDead = true;
        EnemyController.isEnemyDead = true;
        GameController.round = 5;

        // Load's own SetMatch does not touch the death flags or the round, so their reset must
        // come from loading the scene itself.
        _field.Load();

        Assert.False(PlayerController.isPlayerDead);
        Assert.False(EnemyController.isEnemyDead);
        Assert.Equal(0, GameController.round);
    }

    private List<AudioClip> PlayingClips()
    {
        // Gathers the clips of all voices in the engine, not of one archer's source, so
        // Assert.Single also rules out a sound from elsewhere.
        var clips = new List<AudioClip>();
        foreach (var voice in _field.Engine.Audio.PlayingVoices) clips.Add(voice.Clip);
        return clips;
    }
}
