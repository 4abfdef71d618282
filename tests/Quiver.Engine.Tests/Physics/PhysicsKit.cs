using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;

namespace Quiver.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes run on the real loop at 60 frames per second.</summary>
internal static class PhysicsKit
{
    /// <summary>Six frames at 60 per second cover exactly five 0.02 s physics steps.</summary>
    public const int FramesPerTenthSecond = 6;

    public static GameEngine NewEngine() => new(new EngineOptions { Seed = 1 });

    public static SceneObject StaticBox(this GameEngine engine, string name, Vector3 position, Vector3 size, string tag = SceneObject.DefaultTag)
    {
        var obj = engine.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public static RigidBody Ball(this GameEngine engine, string name, Vector3 position, float radius = 0.25f, float mass = 1f, string tag = "ball")
    {
        var obj = engine.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    public static ContactLog Listen(this SceneObject obj) => obj.AddComponent<ContactLog>();

    public static Collider Collider(this SceneObject obj) => obj.GetComponent<Collider>()!;

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }
}

/// <summary>Keeps every contact report its object receives, with the frame it came in and where the object was.</summary>
public sealed class ContactLog : Component
{
    public List<Heard> Reports { get; } = new();

    /// <summary>When set, every report of every log sharing it is also appended here, in delivery order.</summary>
    public List<string>? SharedOrder { get; set; }

    /// <summary>When set, measured at each report and kept with it (a separation, say).</summary>
    public Func<float>? Measure { get; set; }

    protected override void OnContact(Contact contact)
    {
        Reports.Add(new Heard(Engine.Time.FrameIndex, contact, Transform.Position, Measure?.Invoke() ?? float.NaN));
        SharedOrder?.Add($"{Object.Name}<-{contact.OtherObject.Name}");
    }

    public readonly record struct Heard(long Frame, Contact Contact, Vector3 OwnPosition, float Measured);
}
