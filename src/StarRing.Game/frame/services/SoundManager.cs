using StarRing.Engine.Audio;
using StarRing.Engine.Scene;

namespace StarRing.Frame.Services;

/// <summary>
/// Plays sounds by short name on pooled players under "SoundRoot": one-shot sounds on a list that grows only when
/// every player is busy, and track sounds, one player per track, where a new sound cuts off the old one. One-shot
/// sounds play on the effects bus; the music track plays on the music bus and crossfades into its next sound.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    /// <summary>Seconds over which the music track fades across to a new sound, and out when stopped.</summary>
    public const float MusicCrossfade = 1f;

    public SceneObject? SoundRoot;
    public readonly Dictionary<int, SoundItem> OnlyOneSound = [];
    public readonly List<SoundItem> Sounds = [];

    public void Init() => SoundRoot = SceneObject.Find("SoundRoot");

    public void PlaySound(string soundName) => PlaySound(soundName, 1f, 1f);

    /// <summary>As <see cref="PlaySound(string)"/>, at a volume from 0 to 1 and a pitch (1 as made).</summary>
    public void PlaySound(string soundName, float volume, float pitch)
    {
        foreach (var item in Sounds)
        {
            if (!item.CheckIsPlaying())
            {
                item.Play(soundName, false, volume, pitch);
                return;
            }
        }
        var created = CreateSoundItem();
        if (created != null)
        {
            created.Play(soundName, false, volume, pitch);
            Sounds.Add(created);
        }
    }

    public void PlayOnlyOneSound(string soundName, TrackType track, bool isLoop)
    {
        if (!OnlyOneSound.TryGetValue((int)track, out var item))
        {
            var created = CreateSoundItem();
            if (created == null)
            {
                return;
            }
            OnlyOneSound[(int)track] = item = created;
            if (track == TrackType.BGM && item.audioSource != null)
            {
                item.audioSource.Bus = AudioBus.Music;
                item.audioSource.Fade = MusicCrossfade;
            }
        }
        else if (item.CheckIsPlaying())
        {
            item.Stop();
        }
        item.Play(soundName, isLoop);
    }

    public void StopOnlyOneSound()
    {
        foreach (var item in OnlyOneSound.Values)
        {
            item.Stop();
        }
    }

    public void StopOnlyOneSound(TrackType track)
    {
        if (OnlyOneSound.TryGetValue((int)track, out var item))
        {
            item.Stop();
        }
    }

    public void StopOnceSound()
    {
        foreach (var item in Sounds)
        {
            item.Stop();
        }
    }

    public void StopAllSound()
    {
        StopOnceSound();
        StopOnlyOneSound();
    }

    /// <summary>A new player from the "SoundItem" template, or null while the catalogue offers no such template
    /// (then nothing plays, rather than a pool keyed on nothing).</summary>
    internal SoundItem? CreateSoundItem()
    {
        if (ResourcesManager.instance.Load("SoundItem") is not Template template || SoundRoot == null)
        {
            return null;
        }
        return SceneObjectPool.instance.GetObject(template, SoundRoot).GetComponent<SoundItem>();
    }
}
