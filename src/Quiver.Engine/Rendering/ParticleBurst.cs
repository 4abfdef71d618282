using System.Numerics;
using Quiver.Engine.Mathematics;

namespace Quiver.Engine.Rendering;

/// <summary>
/// A one-off burst of particles: all of them leave the object's position when it is created, in random
/// directions within a cone about the object's forward axis, then fall, shrink and fade on game time. They are
/// simulated in the world and drawn as squares facing the camera, however the object is turned. Once the last
/// one is gone the burst destroys its object, unless <see cref="DestroyWhenDone"/> is off.
/// </summary>
public sealed class ParticleBurst : Visual
{
    private int _count = 12;
    private float _minLifetime = 0.6f;
    private float _maxLifetime = 1f;
    private float _spreadAngle = 180f;
    private Particle[] _particles = [];
    private int _alive;
    private bool _finished;

    public int Count
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A burst cannot have fewer than 0 particles.");
            _count = value;
        }
    }

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Half the opening of the cone about the object's forward axis, in degrees (180: every direction).</summary>
    public float SpreadAngle
    {
        get => _spreadAngle;
        set
        {
            if (!(value >= 0f && value <= 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The spread is a half-angle from 0 to 180 degrees.");
            _spreadAngle = value;
        }
    }

    /// <summary>Seconds of game time the shortest-lived particle lasts.</summary>
    public float MinLifetime
    {
        get => _minLifetime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle must live a positive number of seconds.");
            _minLifetime = value;
            if (_maxLifetime < value) _maxLifetime = value;
        }
    }

    public float MaxLifetime
    {
        get => _maxLifetime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle must live a positive number of seconds.");
            _maxLifetime = value;
            if (_minLifetime > value) _minLifetime = value;
        }
    }

    /// <summary>World acceleration of every particle, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Edge of a particle's square in world units when it leaves.</summary>
    public float StartSize { get; set; } = 0.25f;

    /// <summary>Edge of the square at the end of its life; the size shrinks (or grows) evenly in between.</summary>
    public float EndSize { get; set; }

    /// <summary>Whether a particle's opacity falls evenly to nothing over its life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>None draws plain squares of <see cref="Color"/>.</summary>
    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool DestroyWhenDone { get; set; } = true;

    /// <summary>Particles still flying.</summary>
    public int AliveCount => _alive;

    protected override void OnCopied() => _particles = (Particle[])_particles.Clone();

    protected override void OnCreated() => SpawnParticles();

    protected override void OnFrame()
    {
        Advance(Engine.Time.FrameTime);
        if (_alive == 0 && !_finished)
        {
            _finished = true;
            if (DestroyWhenDone) Engine.Destroy(Object);
        }
    }

    private void SpawnParticles()
    {
        var random = Engine.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float minCos = FloatMath.Cos(_spreadAngle * Angles.DegToRad);
        _particles = new Particle[_count];
        for (int i = 0; i < _count; i++)
        {
            // Uniform over the cone's cap: cos θ uniform in [cos spread, 1], φ uniform round the axis.
            float cosTheta = random.Range(minCos, 1f);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = random.Range(0f, 2f * MathF.PI);
            var local = new Vector3(sinTheta * FloatMath.Cos(phi), sinTheta * FloatMath.Sin(phi), cosTheta);
            float speed = random.Range(MinSpeed, MaxSpeed);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = Rotations.Rotate(local, rotation) * speed,
                Lifetime = random.Range(_minLifetime, _maxLifetime),
            };
        }
        _alive = _count;
        _finished = false;
    }

    private void Advance(float dt)
    {
        if (dt <= 0f) return;
        var gravity = Gravity;
        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Age >= p.Lifetime) continue;
            p.Age += dt;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.Age < p.Lifetime) alive++;
        }
        _alive = alive;
    }

    internal override void Emit(WorldListBuilder list)
    {
        var cameraTransform = list.Camera.Transform;
        var right = cameraTransform.Right;
        var up = cameraTransform.Up;
        var texture = Texture;
        var color = Color;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref readonly var p = ref _particles[i];
            if (p.Age >= p.Lifetime) continue;
            float f = p.Age / p.Lifetime;
            float half = 0.5f * Interpolation.Lerp(StartSize, EndSize, f);
            if (half <= 0f) continue;
            var tint = FadeOut ? color.WithAlpha((byte)(color.A * (1f - f))) : color;
            list.AddQuad(WorldItemKind.Sprite, CreationIndex, i, p.Position, right * half, up * half, texture, Vector2.Zero, Vector2.One, tint);
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
