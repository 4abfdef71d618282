using Quiver.Engine.Audio;

namespace Quiver.Gameplay.Scenery;

/// <summary>Plays a sprite-sheet animation once with its sound, and removes its object on the frame that shows the last picture.</summary>
public sealed class ExplosionAtlas : SheetAnimation
{
    public AudioClip? explosionSfx;

    private AudioSource? _audio;

    /// <summary>Gives the clip to this object's audio source and starts it unless that source is already playing.</summary>
    public void playSfx(AudioClip? _clip)
    {
        if (_audio is null)
        {
            Engine.Log.Error($"ExplosionAtlas on '{Object.Name}' has no audio source to play its sound.");
            return;
        }
        _audio.Clip = _clip;
        if (!_audio.IsPlaying) _audio.Play();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _audio = GetComponent<AudioSource>();
        playSfx(explosionSfx);
    }

    protected override void OnFrame()
    {
        ShowCurrentFrame();
        if (index == LastFrame) Destroy(Object);
    }
}
