using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Engine.Physics;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Battlefield;

/// <summary>The open duel on the real loop: its field, its wind, the weapons, the computer's aim, and what a player reads.</summary>
public sealed class OpenDuelTests
{
    [Theory]
    [InlineData(RuleSet.Classic)]
    [InlineData(RuleSet.Open)]
    public void An_open_duel_stands_on_its_generated_field_and_a_classic_one_on_the_wave(RuleSet rules)
    {
        using var duel = new OpenDuel(rules, seed: 12);
        duel.RunFrames(3);
        var plan = Battle.plan;
        var enemy = duel.Enemy.Transform.Position;
        if (rules == RuleSet.Classic)
        {
            Assert.Null(plan);
            Assert.Empty(duel.Named("Tree"));
            Assert.InRange(enemy.X, 15f, 59f);
            Assert.DoesNotContain(duel.Game.Infos, l => l.StartsWith("Field: ", StringComparison.Ordinal));
            return;
        }
        Assert.NotNull(plan);
        Assert.Equal(plan.OpponentX, enemy.X);
        Assert.Equal(plan.HeightAt(plan.OpponentX), enemy.Y, 0.01f);
        Assert.Equal(plan.HeightAt(0f), duel.Player.Transform.Position.Y, 0.01f);
        // Every tree and rock of the plan stands with its solid parts, tagged so that a shot sticks in it.
        foreach (var kind in new[] { ObstacleKind.Tree, ObstacleKind.Rock })
        {
            var built = duel.Named(kind.ToString()).ToArray();
            var planned = plan.Obstacles.Where(o => o.Kind == kind).ToArray();
            Assert.Equal(planned.Length, built.Length);
            foreach (var (obj, obstacle) in built.Zip(planned))
            {
                Assert.Equal(Tags.Rock, obj.Tag);
                var solids = new List<BoxCollider>();
                obj.GetComponents(solids);
                Assert.Equal(obstacle.PartCount, solids.Count);
            }
        }
        Assert.Contains(duel.Game.Infos, l => l.StartsWith($"Field: {plan.Kind}, {plan.Distance} m", StringComparison.Ordinal));
        Assert.Empty(duel.Game.Errors);
    }

    [Fact]
    public void The_wind_is_drawn_every_turn_within_the_fields_limit_and_pulls_every_projectile_but_not_the_preview()
    {
        using var duel = new OpenDuel(seed: 5);
        duel.WaitForPlayersTurn();
        float limit = Battle.plan!.WindLimit;
        // Dots while aiming: they show the path in still air.
        duel.Press(duel.Middle);
        duel.Move(duel.Middle + new Vector2(-120f, -60f));
        duel.RunFrames(20);
        var dots = duel.Named("TrajectoryDot(Clone)").Concat(duel.Named("TrajectoryDot")).ToArray();
        Assert.NotEmpty(dots);
        Assert.All(dots, d => Assert.Equal(Vector3.Zero, d.GetComponent<RigidBody>()!.SteadyAcceleration));
        duel.Release();
        duel.RunFrames(1);
        var shot = Battle.lastPlayerShot;
        Assert.NotNull(shot);
        Assert.Equal(new Vector3(Battle.wind, 0f, 0f), duel.BodyOf(shot).SteadyAcceleration);

        // The opponent's turn and the player's next: a wind for each.
        duel.RunUntil(() => duel.Game.Infos.Count(l => l.StartsWith("Wind: ", StringComparison.Ordinal)) >= 3, 3000, "three turns of wind");
        var winds = duel.Game.Infos.Where(l => l.StartsWith("Wind: ", StringComparison.Ordinal)).Select(l => float.Parse(l[6..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.All(winds, w => Assert.InRange(MathF.Abs(w), 0f, limit));
        Assert.Equal(3, winds.Length);
        Assert.True(winds.Distinct().Count() > 1, "the wind never changed between turns");
        Assert.Equal(0f, EnemyController.fakeWindPower);
    }

    public static TheoryData<int, int, float> SolvedShots => new()
    {
        // seed, weapon (1 arrow, 2 axe, 3 bomb), wind
        { 12, 1, 0f }, { 12, 2, 1.2f }, { 12, 3, -1f },
        { 4, 1, -1.5f }, { 4, 3, 0.8f },
        { 13, 1, 1.6f }, { 13, 2, -0.6f },
        { 6, 2, 0f }, { 6, 3, 1.4f },
    };

    [Theory]
    [MemberData(nameof(SolvedShots))]
    public void The_solvers_shot_flown_by_the_physics_over_the_field_hits_the_player(int seed, int weaponKey, float wind)
    {
        using var duel = new OpenDuel(seed: seed);
        duel.RunUntil(() => GameController.gameIsStarted, 1500, "the opening sweep");
        GameController.noMoreShooting = true;
        var weapon = Weapons.All[weaponKey - 1];
        Battle.wind = wind;
        var pivot = duel.Enemy.enemyTurnPivot!.Transform.Position;
        var body = OpenDuel.PartOf(duel.Player, Tags.PlayerBody);
        var shot = ComputerAim.Solve(weapon, Battle.plan!, wind, new Vector2(pivot.X, pivot.Y), new Vector2(body.X, body.Y), 9.81f);
        var projectile = duel.Fire(Battle.Arsenal(Battle.computerArsenal, weapon), shot.Muzzle, shot.Velocity, weapon.Mass);

        duel.RunUntil(() => !GameController.isArrowInScene, 600, "the solved shot to land");
        Assert.True(duel.Player.playerCurrentHealth < 100, $"the {weapon.Name} landed at {projectile.Transform.Position}, not on the player");
        Assert.Equal(100, duel.Enemy.enemyCurrentHealth);
    }

    [Fact]
    public void Weapon_keys_shoulder_buttons_and_the_selector_pick_the_next_shots_weapon_and_it_flies_as_that_weapon()
    {
        using var duel = new OpenDuel(seed: 9);
        duel.WaitForPlayersTurn();
        var player = duel.Player;

        duel.Key(Key.Digit2, 0);
        Assert.Same(Weapons.Axe, Battle.playerWeapon);
        Assert.Same(Battle.playerArsenal[1], player.arrow);
        duel.Engine.Input.QueueButtonDown(GamepadButton.RightShoulder);
        duel.RunFrames(1);
        Assert.Same(Weapons.Bomb, Battle.playerWeapon);
        duel.Engine.Input.QueueButtonUp(GamepadButton.RightShoulder);
        duel.Engine.Input.QueueButtonDown(GamepadButton.LeftShoulder);
        duel.RunFrames(1);
        Assert.Same(Weapons.Axe, Battle.playerWeapon);
        duel.Engine.Input.QueueButtonUp(GamepadButton.LeftShoulder);
        duel.Click(nameof(BattleHud.OnPickBomb));
        Assert.Same(Weapons.Bomb, Battle.playerWeapon);
        duel.Key(Key.Digit2, 0);
        Assert.Contains("Weapon: AXE", duel.Game.Infos);

        duel.Drag(new Vector2(-150f, -100f));
        duel.RunFrames(1);
        var shot = Battle.lastPlayerShot!;
        Assert.Equal(Tags.Axe, shot.Tag);
        var body = duel.BodyOf(shot);
        Assert.Equal(Weapons.Axe.Mass, body.Mass);
        float expected = (player.shootPower + player.baseShootPower) / PlayerController.ImpulseDivisor / Weapons.ReferenceMass * Weapons.Axe.SpeedShare;
        Assert.Equal(expected, body.Velocity.Length(), expected * 0.03f);

        // While it flies the choice is locked.
        duel.Key(Key.Digit1, 0);
        Assert.Same(Weapons.Axe, Battle.playerWeapon);
    }

    [Fact]
    public void Between_friends_the_keys_pick_the_weapon_of_the_side_whose_turn_it_is()
    {
        using var duel = new OpenDuel(seed: 9);
        FriendMatch.isOn = true;
        duel.RunUntil(() => GameController.gameIsStarted, 1500, "the opening sweep");
        GameController.playersTurn = false;
        GameController.enemysTurn = true;

        duel.Key(Key.Digit3, 0);
        Assert.Same(Weapons.Bomb, Battle.friendWeapon);
        Assert.Same(Weapons.Arrow, Battle.playerWeapon);
        Assert.Same(Battle.computerArsenal[2], duel.Enemy.arrow);
        Assert.Contains("Player 2 weapon: BOMB", duel.Game.Infos);
        Assert.Equal(Weapons.Bomb.SpeedShare * Weapons.Bomb.Mass / Weapons.ReferenceMass, Battle.FriendShotImpulseShare);

        GameController.enemysTurn = false;
        GameController.playersTurn = true;
        duel.Key(Key.Digit2, 0);
        Assert.Same(Weapons.Axe, Battle.playerWeapon);
        Assert.Same(Weapons.Bomb, Battle.friendWeapon);
    }

    [Fact]
    public void The_previous_shots_trail_shows_once_it_lands_and_stays_until_the_next_lands()
    {
        using var duel = new OpenDuel(seed: 5);
        GameController.noMoreShooting = true;
        var trail = duel.Engine.FindComponent<ShotTrail>()!;
        duel.WaitForPlayersTurn();
        duel.Drag(new Vector2(-180f, -90f));
        duel.RunFrames(1);
        var first = Battle.lastPlayerShot!;
        Assert.Equal(0, trail.ShownDots);
        duel.RunUntil(() => first.stopUpdate || !first.Object.Exists, 600, "the first shot to land");
        duel.RunFrames(1);
        int shown = trail.ShownDots;
        Assert.True(shown > 10, $"only {shown} dots of the first shot");
        var dots = duel.Named("TrailDot(Clone)").Concat(duel.Named("TrailDot")).Where(d => d.ActiveSelf).Select(d => d.Transform.Position.X).ToArray();
        Assert.True(dots.Min() < 3f && dots.Max() > 8f, $"the trail runs from {dots.Min()} to {dots.Max()}");

        // The player gets the turn again (the opponent holds its fire); the old trail stays while the next shot flies.
        GameController.isArrowInScene = false;
        GameController.playersTurn = true;
        duel.RunFrames(2);
        duel.Drag(new Vector2(-60f, -20f));
        duel.RunFrames(1);
        var second = Battle.lastPlayerShot!;
        Assert.NotSame(first, second);
        duel.RunFrames(5);
        Assert.Equal(shown, trail.ShownDots);
        duel.RunUntil(() => second.stopUpdate || !second.Object.Exists, 600, "the second shot to land");
        duel.RunFrames(1);
        Assert.NotEqual(shown, trail.ShownDots);
    }

    [Fact]
    public void A_hit_shows_its_damage_over_the_archer_hit_and_counts_as_the_players_hit_though_the_turn_moves_on()
    {
        using var duel = new OpenDuel(seed: 5);
        duel.WaitForPlayersTurn();
        var enemyNumber = duel.Named("EnemyDamage").Single().GetComponent<Quiver.Engine.Rendering.TextMesh>()!;
        Assert.False(enemyNumber.Object.ActiveSelf);

        // The player's solved shot: the hit hands the turn to the opponent in the same step.
        var plan = Battle.plan!;
        Assert.True(LaunchSolver.TrySolve(FieldFairness.Problem(plan, Weapons.Arrow, fromPlayer: true, 0f), plan, out var solved));
        var shot = duel.Fire(Battle.Arsenal(Battle.playerArsenal, Weapons.Arrow), solved.Muzzle, solved.Velocity, Weapons.Arrow.Mass);
        shot.ownerID = Owners.Player;
        duel.RunUntil(() => enemyNumber.Object.ActiveSelf, 600, "the hit's number");
        Assert.Equal("-25", enemyNumber.Text);
        Assert.True(enemyNumber.Transform.Position.Y > duel.Enemy.Transform.Position.Y + 2f);
        Assert.True(GameController.enemysTurn);
        Assert.Equal(1, Battle.playerHits);
        duel.RunFrames((int)(DamageNumbers.Lifetime * 60) + 2);
        Assert.False(enemyNumber.Object.ActiveSelf);

        // The player's own loss is shown over the player and is nobody's hit of the player's.
        duel.Player.playerCurrentHealth -= 12;
        GameController.playersTurn = false;
        duel.RunFrames(1);
        Assert.Equal("-12", duel.Named("PlayerDamage").Single().GetComponent<Quiver.Engine.Rendering.TextMesh>()!.Text);
        Assert.Equal(1, Battle.playerHits);

        // Nor is the opponent's loss after a shot of its own (its bomb's blast), whoever's turn the round says it is.
        duel.Fire(Battle.Arsenal(Battle.computerArsenal, Weapons.Arrow), new Vector2(plan.OpponentX, 20f), Vector2.Zero, Weapons.Arrow.Mass);
        duel.RunFrames(2);
        GameController.playersTurn = true;
        duel.Enemy.enemyCurrentHealth -= 20;
        duel.RunFrames(1);
        Assert.Equal("-20", enemyNumber.Text);
        Assert.Equal(1, Battle.playerHits);
    }

    [Theory]
    [InlineData(0.5f, 33, 0)]
    [InlineData(1.5f, 20, 0)]
    [InlineData(2.9f, 1, 0)]
    [InlineData(4f, 0, 0)]
    public void A_tapped_bomb_hurts_each_archer_by_its_bodys_distance_from_the_blast(float fromBody, int opponentLoss, int playerLoss)
    {
        using var duel = new OpenDuel(seed: 5);
        duel.WaitForPlayersTurn();
        GameController.noMoreShooting = true;
        var body = OpenDuel.PartOf(duel.Enemy, Tags.EnemyBody);
        var bomb = duel.Fire(Battle.playerArsenal[2], new Vector2(body.X - fromBody, body.Y + 0f), Vector2.Zero, Weapons.Bomb.Mass);
        bomb.ownerID = Owners.Player;
        duel.RunFrames(1);
        duel.BodyOf(bomb).UseGravity = false;
        duel.BodyOf(bomb).Velocity = Vector3.Zero;
        duel.BodyOf(bomb).Object.Transform.Position = new Vector3(body.X - fromBody, body.Y, 0f);
        duel.RunFrames(1);

        duel.PressAndRelease(new Vector2(640f, 600f));

        Assert.Equal(100 - opponentLoss, duel.Enemy.enemyCurrentHealth);
        Assert.Equal(100 - playerLoss, duel.Player.playerCurrentHealth);
        Assert.Equal(opponentLoss > 0, duel.Enemy.gotLastHit);
        Assert.Single(duel.Named("Explosion"));
    }
}
