using Quiver.Engine.Audio;

namespace Quiver.Gameplay.App;

/// <summary>What every component's own playSfx does: give the clip to its object's audio source and start it only if
/// that source is quiet (a clip arriving while another plays replaces the assignment but is not started).</summary>
internal static class SoundPlayback
{
    public static void PlayUnlessPlaying(Component owner, AudioClip clip)
    {
        var source = owner.GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Object.Name}' has no AudioSource to play '{clip.Name}' on.");
        source.Clip = clip;
        if (!source.IsPlaying) source.Play();
    }
}
