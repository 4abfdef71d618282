using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Combat;

/// <summary>What the archers share: a reference they cannot go without, a random clip from a list, the computer's draw and shot.</summary>
internal static class ArcherKit
{
    // The bow's art points up and right; shots leave along it.
    private const float MuzzleTurn = -45f;

    public static T Require<T>(Component archer, T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"{archer.GetType().Name} on '{archer.Object.Name}' has no '{field}' set.");

    /// <summary>One of <paramref name="clips"/> at random on the archer's source; an empty list is logged, not played.</summary>
    public static void PlayRandom(Component archer, AudioClip[] clips, string field)
    {
        if (clips.Length == 0)
        {
            archer.Engine.Log.Error($"{archer.GetType().Name} on '{archer.Object.Name}' has no clips in '{field}' to play.");
            return;
        }
        SoundPlayback.PlayUnlessPlaying(archer, clips[archer.Engine.Random.Range(0, clips.Length)]);
    }

    /// <summary>
    /// The computer's draw: the bow turns from level to a random 55–75° over a second (<paramref name="sign"/> −1 for
    /// the right-hand archer, who faces the other way). It stops short, leaving the bow where it is, once
    /// <paramref name="stop"/> says so.
    /// </summary>
    public static IEnumerator<Wait> RaiseBow(Component archer, Transform pivot, float sign, Func<bool>? stop, float? angle = null)
    {
        // An aimed shot (the open rules) turns the bow to its own angle; otherwise to a random one.
        float targetAngle = angle ?? sign * archer.Engine.Random.Range(55, 75);
        float t = 0f;
        do
        {
            if (stop is not null && stop()) yield break;
            t += archer.Engine.Time.FrameTime;
            pivot.Rotation = Angles.FromEuler(0f, 0f, Interpolation.SmoothStep(0f, targetAngle, t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);
    }

    /// <summary>
    /// The computer's shot, the opponent's and the menu archer's alike: a copy of the template at the muzzle, turned as
    /// the bow, launched at the base angle give or take the error.
    /// </summary>
    public static MainLauncherController ShootAtAngle(Component archer, SceneObject template, SceneObject muzzle, int owner, float baseAngle, float angleError)
    {
        if (template.GetComponent<MainLauncherController>() is null)
            throw new InvalidOperationException($"The weapon '{template.Name}' of {archer.GetType().Name} has no {nameof(MainLauncherController)}.");
        var shot = archer.Copy(template, muzzle.Transform.Position, Angles.FromEuler(0f, 0f, MuzzleTurn));
        shot.Name = "EnemyProjectile";
        var launcher = shot.GetComponent<MainLauncherController>()!;
        launcher.ownerID = owner;
        float finalShootAngle = baseAngle + archer.Engine.Random.Range(-angleError, angleError);
        launcher.enemyShootAngle = finalShootAngle;
        archer.Engine.Log.Info("Final enemy shoot angle: " + Formatting.Text(finalShootAngle));
        return launcher;
    }
}
