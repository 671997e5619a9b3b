/*
 * Plays sounds for scene objects through a replaceable backend. An AudioSource hands its clip and
 * settings to whichever backend Audio.Backend holds at that moment, then keeps the returned voice
 * to adjust or stop the sound later. The backend is static and shared by all sources; swapping it
 * affects later plays only, because a source goes on using the voices it already holds.
 */
using Engine.SceneGraph;

namespace Engine.Sound;

/// <summary>A loaded sound.</summary>
public class SoundClip
{
    public SoundClip(string name, float lengthSeconds = 0) { Name = name; Length = lengthSeconds; }
    public string Name { get; }
    public float Length { get; }
    /// <summary>The host's own handle (a sound effect on the desktop).</summary>
    public object Native { get; set; } = null!;
}

/// <summary>A sound that is playing.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    float Pitch { get; set; }
    void Stop();
}

/// <summary>Plays clips. The desktop uses the sound device, a machine without one the null backend.</summary>
public interface IAudioBackend
{
    IVoice Play(SoundClip clip, float volume, float pitch, bool loop);
}

public sealed class NullAudioBackend : IAudioBackend
{
    public IVoice Play(SoundClip clip, float volume, float pitch, bool loop) => new NullVoice(loop);

    private sealed class NullVoice : IVoice
    {
        private readonly bool _loop;
        public NullVoice(bool loop) => _loop = loop;
        /// <summary>
        /// With no device to report an end, a looping voice counts as playing until stopped, while
        /// a non-looping one counts as finished at once.
        /// </summary>
        public bool IsPlaying => _loop && !_stopped;
        private bool _stopped;
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public void Stop() => _stopped = true;
    }
}

/// <summary>Records what was played; tests read it.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed record Played(string Clip, float Volume, float Pitch, bool Loop);

    public List<Played> Log { get; } = new();
    public List<RecordedVoice> Voices { get; } = new();

    public IVoice Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        // A null clip is logged with a null name instead of throwing.
        Log.Add(new Played(clip?.Name!, volume, pitch, loop));
        var v = new RecordedVoice { Clip = clip?.Name!, Volume = volume, Pitch = pitch, Loop = loop };
        Voices.Add(v);
        return v;
    }

    public sealed class RecordedVoice : IVoice
    {
        public string Clip = null!;
        public bool Loop;
        public bool Stopped;
        /// <summary>
        /// Nothing here ends by itself: even a non-looping voice counts as playing until Stop is
        /// called.
        /// </summary>
        public bool IsPlaying => !Stopped;
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public void Stop() => Stopped = true;
    }
}

public static class Audio
{
    public static IAudioBackend Backend { get; set; } = new NullAudioBackend();
    internal static void Reset()
    {
        // Only a recording backend is replaced, which also drops its log; a backend of another
        // type stays installed.
        if (Backend is RecordingAudioBackend) Backend = new NullAudioBackend();
    }
}

/// <summary>
/// A source on a scene object: one clip that can loop (the music) plus one-shot effects.
/// Stopping the source stops its one-shots too.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IVoice? _main;
    /// <summary>
    /// Voices stay here after they finish, until the next PlayOneShot prunes them or Stop clears
    /// the list.
    /// </summary>
    private readonly List<IVoice> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;

    public SoundClip Clip { get; set; } = null!;
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_main != null) _main.Volume = Mute ? 0 : _volume;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_main != null) _main.Pitch = value;
        }
    }

    public bool IsPlaying => _main != null && _main.IsPlaying;

    public void Play()
    {
        // Stopping comes before the null check, so Play with no clip still silences the previous
        // one. One-shots keep sounding.
        StopMain();
        if (Clip == null) return;
        _main = Audio.Backend.Play(Clip, Mute ? 0 : _volume, _pitch, Loop);
    }

    public void PlayOneShot(SoundClip clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShots.RemoveAll(v => !v.IsPlaying);
        // The product is clamped, not the scale: volume 0.5 with scale 1.5 plays at 0.75, with
        // scale 3 at 1.
        _oneShots.Add(Audio.Backend.Play(clip, Mute ? 0 : Math.Clamp(_volume * volumeScale, 0f, 1f), _pitch, false));
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    private void StopMain()
    {
        _main?.Stop();
        _main = null;
    }

    /// <summary>
    /// Without this a looping voice could play on after its source is gone.
    /// </summary>
    public override void OnDestroy() => Stop();
}
