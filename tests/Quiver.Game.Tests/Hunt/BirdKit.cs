using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Hunt;

namespace Quiver.Gameplay.Tests.Hunt;

/// <summary>Bird templates built the way the game's are: tag "bird", a collider, a picture, a sound source and the controller.</summary>
internal static class BirdKit
{
    public static readonly Quaternion HalfTurn = Angles.FromEuler(0f, 180f, 0f);

    public static readonly AudioClip HitSound = new("bird hit", new float[22050], 44100);

    public static readonly SceneObject Feathers = SceneObject.CreateTemplate("feathers");

    /// <summary>A bird template; <paramref name="height"/> (its scale in y) tells its copies apart.</summary>
    public static BirdsController Template(string name, float height = 1f)
    {
        var bird = SceneObject.CreateTemplate(name);
        bird.Tag = "bird";
        bird.Transform.LocalScale = new Vector3(1f, height, 1f);
        bird.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 0.5f);
        bird.AddComponent<QuadRenderer>();
        bird.AddComponent<AudioSource>();
        var controller = bird.AddComponent<BirdsController>();
        controller.featherFx = Feathers;
        controller.hitSfx = HitSound;
        return controller;
    }

    /// <summary>A bird put where the spawner would put one, half a turn about y.</summary>
    public static BirdsController Release(GameEngine engine, BirdsController template, Vector3 at)
    {
        var bird = engine.Copy(template, at, HalfTurn);
        bird.Object.Name = "Bird";
        return bird;
    }
}
