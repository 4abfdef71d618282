using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Screens;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>
/// What an open duel adds to the field: the trees and rocks of its plan, soil under its high ground, the archers'
/// weapons, the wind, the weapon keys, the previous shot's trail and the damage numbers.
/// </summary>
internal static class OpenField
{
    private static readonly Color Soil = Color.FromHex("#5b3a2a");
    private static readonly Color Red = Color.FromHex("#ff5a4a");

    // The ground's tiles hide the top of the soil; on a steep slope their lower corners swing aside, so the soil
    // reaches up close under the surface.
    private const float SoilBelowSurface = 0.6f;
    private const float SoilBottom = -3.5f;
    private const int SoilColumn = 2;

    public static void Add(GameEngine engine, MatchTemplates templates, FieldPlan plan, PlayerController player, EnemyController enemy)
    {
        Battle.playerArsenal = [templates.PlayerArrow, templates.Axe, templates.Bomb];
        Battle.computerArsenal = [templates.EnemyArrow, templates.Axe, templates.Bomb];
        // It stays on its stand: the field was proved fair from there.
        enemy.moveAfterEachHit = false;

        foreach (var obstacle in plan.Obstacles) Obstacle(engine, obstacle);
        AddSoil(engine, plan);

        engine.CreateObject("Wind").AddComponent<WindDirector>();
        var choice = engine.CreateObject("WeaponChoice").AddComponent<WeaponChoice>();
        choice.archer = player;
        choice.opponent = enemy;
        var trail = engine.CreateObject("PreviousShot").AddComponent<ShotTrail>();
        trail.dot = ShotTrail.MakeDot(ArtCatalog.Texture(engine, ArtCatalog.TrajectoryDot));

        var numbers = engine.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        numbers.player = player;
        numbers.enemy = enemy;
        numbers.playerNumber = Number(engine, numbers.Object, "PlayerDamage");
        numbers.enemyNumber = Number(engine, numbers.Object, "EnemyDamage");
    }

    private static void Obstacle(GameEngine engine, Obstacle obstacle)
    {
        bool tree = obstacle.Kind == ObstacleKind.Tree;
        var obj = engine.CreateObject(tree ? "Tree" : "Rock");
        // A shot stops in it and sticks, as in the rocks at the field's ends.
        obj.Tag = Tags.Rock;
        obj.Transform.Position = new Vector3(obstacle.Center, 0.5f);
        for (int i = 0; i < obstacle.PartCount; i++)
        {
            var (center, size) = obstacle.Part(i);
            var solid = obj.AddComponent<BoxCollider>();
            solid.Center = new Vector3(center - obstacle.Center, 0f);
            solid.Size = new Vector3(size, 3f);
        }
        var art = engine.CreateObject("Art", obj.Transform);
        // Behind the ground's grass, which hides its foot, and behind the archers.
        art.Transform.LocalPosition = new Vector3(0f, tree ? 0f : 0.15f, 0.1f);
        var drawn = tree ? obstacle.Size : obstacle.Size * new Vector2(1.2f, 1.45f);
        art.Transform.LocalScale = new Vector3(drawn, 1f);
        art.AddComponent<QuadRenderer>().Material.MainTexture = ArtCatalog.Texture(engine, tree ? ArtCatalog.Tree : ArtCatalog.Rocks);
    }

    /// <summary>Columns of soil from below the tiles down to the underground, wherever the ground stands high.</summary>
    private static void AddSoil(GameEngine engine, FieldPlan plan)
    {
        for (int x = FieldPlan.Left; x < FieldPlan.Right; x += SoilColumn)
        {
            float top = MathF.Min(plan.HeightAt(x), plan.HeightAt(x + SoilColumn)) - SoilBelowSurface;
            if (top <= SoilBottom) continue;
            var column = engine.CreateObject("Soil");
            column.Transform.Position = new Vector3(x + SoilColumn * 0.5f, (top + SoilBottom) * 0.5f, 0.55f);
            column.Transform.LocalScale = new Vector3(SoilColumn + 0.1f, top - SoilBottom, 1f);
            column.AddComponent<QuadRenderer>().Material.Tint = Soil;
        }
    }

    private static TextMesh Number(GameEngine engine, SceneObject parent, string name)
    {
        var obj = engine.CreateObject(name, parent.Transform);
        var text = obj.AddComponent<TextMesh>();
        text.Size = 0.7f;
        text.Color = Red;
        text.OutlineColor = Palette.Rim;
        obj.SetActive(false);
        return text;
    }
}
