using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Hunt;

/// <summary>
/// One bird: flies straight across from the edge it was released at, leaves beyond ±12, bursts into feathers when
/// hit and counts in the hunt.
/// </summary>
public sealed class BirdsController : Component
{
    private const float FieldEdge = 12f;

    private static readonly Quaternion FeatherTurn = Angles.FromEuler(-90f, 0f, 0f);

    // In front of the bird and its feathers, a little above where it was hit.
    private static readonly Vector3 PopupOffset = new(0f, 0.4f, -0.5f);

    public float birdSpeed = 5f;
    public float speedRandomness;
    public Vector3 startingPosition;
    public SceneObject? featherFx;

    /// <summary>Shows what the hit earned in the hunt; none shows nothing.</summary>
    public SceneObject? scorePopup;
    public AudioClip? hitSfx;

    // A hit bird lingers a second for its feathers; it must not be hit, and counted, again meanwhile.
    private bool _hit;

    protected override void OnFirstFrame()
    {
        speedRandomness = Engine.Random.Range(1, 4);
        startingPosition = Transform.Position;
    }

    protected override void OnFrame() => move();

    /// <summary>One frame of flight. The spawner turns every bird half a turn about y, so its own +x is world −x.</summary>
    public void move()
    {
        float s = birdSpeed * speedRandomness * Engine.Time.FrameTime;
        if (startingPosition.X > 0f)
        {
            Transform.TranslateSelf(new Vector3(s, 0f, 0f));
        }
        else
        {
            Transform.TranslateSelf(new Vector3(-s, 0f, 0f));
            var scale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-MathF.Abs(scale.X), scale.Y, scale.Z);
        }
        float x = Transform.Position.X;
        if (x > FieldEdge || x < -FieldEdge) Destroy(Object);
    }

    /// <summary>
    /// Hit by a projectile: feathers, the sound, a count and bonus time in the hunt, then gone a second later. It takes
    /// no part in physics from the hit on, and a second call does nothing.
    /// </summary>
    public void die()
    {
        if (_hit) return;
        _hit = true;
        var colliders = new List<Collider>();
        Object.GetComponents(colliders);
        foreach (var collider in colliders) collider.Enabled = false;
        if (featherFx is null) throw new InvalidOperationException($"The bird '{Object.Name}' has no featherFx to burst into.");
        var feathers = Copy(featherFx, Transform.Position, FeatherTurn);
        feathers.Name = "FeatherFX";
        if (hitSfx is null) Engine.Log.Error($"The bird '{Object.Name}' has no hitSfx to play.");
        else playSfx(hitSfx);
        if (Engine.Prefs.GetInt(GameModes.Key) == GameModes.Hunt)
        {
            MatchState.Current.BirdsHit++;
            MatchState.Current.AddBonusTime();
            var popup = scorePopup is null ? null : Copy(scorePopup, Transform.Position + PopupOffset, Quaternion.Identity);
            HuntScore.Hit(Engine, Object, popup?.GetComponent<ScorePopup>());
        }
        var picture = GetComponent<Visual>();
        if (picture is not null) picture.Enabled = false;
        Destroy(Object, 1f);
    }

    public void playSfx(AudioClip _clip) => SoundPlayback.PlayUnlessPlaying(this, _clip);
}
