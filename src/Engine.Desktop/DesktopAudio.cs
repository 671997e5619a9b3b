/*
 * Opens the sound device if there is one and plays clips as voices that can be adjusted and
 * stopped while they sound. Create picks between this backend and a silent one; Play then wraps a
 * new effect instance in a Voice and keeps it in a shared list. Each Play first sweeps ended
 * voices out of that list, and Dispose releases those still in it. A clip that cannot sound still
 * yields a voice, so callers need no null check.
 */
using Engine.Diagnostics;
using Engine.Sound;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop;

/// <summary>Plays clips through MonoGame's sound effects (OpenAL).</summary>
public sealed class DesktopAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<Voice> _voices = new();

    private DesktopAudioBackend() { }

    /// <summary>
    /// The sound-device backend, or the null backend (and one log line) when no device can be opened.
    /// </summary>
    public static IAudioBackend Create()
    {
        try
        {
            // A tiny silent effect opens the device, or throws when there is none.
            using (var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono)) { }
            // Reached only if the probe effect could be made; the master volume is static, so it
            // applies to every effect in the process.
            SoundEffect.MasterVolume = 1f;
            return new DesktopAudioBackend();
        }
        catch (Exception ex)
        {
            Log.Info("No audio device (" + ex.GetType().Name + "); the game runs silent.");
            return new NullAudioBackend();
        }
    }

    /// <summary>Engine pitch is a speed factor (1 normal, 2 an octave up); MonoGame takes -1..1 octaves.</summary>
    public static float ToMonoGamePitch(float pitch)
    {
        // The negated test catches zero, negatives and NaN, for which Log2 gives no usable octave.
        // Otherwise 1 gives 0, 0.5 gives -1, and 4 gives 2, which is clamped to 1.
        if (!(pitch > 0) || float.IsNaN(pitch)) return -1f;
        return Math.Clamp(MathF.Log2(pitch), -1f, 1f);
    }

    public IVoice Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        Prune();
        // A silent voice stays out of the list, as it holds no instance to release.
        if (clip?.Native is not SoundEffect effect || effect.IsDisposed) return new Voice(null, loop) { Volume = volume, PitchValue = pitch };
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Pitch = ToMonoGamePitch(pitch);
            instance.Play();
            // The voice reads its volume back from the instance, already clamped; the pitch is
            // kept as the unclamped speed factor.
            var voice = new Voice(instance, loop) { PitchValue = pitch };
            _voices.Add(voice);
            return voice;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not play \"{clip.Name}\": {ex.Message}");
            return new Voice(null, loop) { Volume = volume, PitchValue = pitch };
        }
    }

    // Finished one-shots give their OpenAL source back.
    private void Prune()
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].IsPlaying) continue;
            _voices[i].Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Release();
        _voices.Clear();
    }

    private sealed class Voice : IVoice
    {
        private SoundEffectInstance? _instance;
        /// <summary>
        /// Fixed at construction, so a released voice, whose instance is also null, does not pass
        /// for a silent loop that is still playing.
        /// </summary>
        private readonly bool _silent;
        private readonly bool _loop;
        private bool _stopped;
        private float _volume;
        public float PitchValue;

        public Voice(SoundEffectInstance? instance, bool loop)
        {
            _instance = instance;
            _silent = instance == null;
            _loop = loop;
            _volume = instance?.Volume ?? 0f;
        }

        // A clip without sound behaves like the null backend: a loop "plays" until stopped.
        public bool IsPlaying
        {
            get
            {
                if (_silent) return _loop && !_stopped;
                // A paused instance counts as not playing too, so the next Prune would release it.
                try { return _instance != null && !_instance.IsDisposed && _instance.State == SoundState.Playing; }
                catch { return false; }
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                // After release only the stored value changes.
                if (_instance is { IsDisposed: false }) _instance.Volume = _volume;
            }
        }

        public float Pitch
        {
            get => PitchValue;
            set
            {
                PitchValue = value;
                if (_instance is { IsDisposed: false }) _instance.Pitch = ToMonoGamePitch(value);
            }
        }

        public void Stop()
        {
            _stopped = true;
            if (_instance is { IsDisposed: false }) _instance.Stop();
        }

        public void Release()
        {
            // Makes a repeated release harmless.
            if (_instance == null) return;
            try
            {
                if (!_instance.IsDisposed) { _instance.Stop(); _instance.Dispose(); }
            }
            catch { /* the device may already be gone */ }
            _instance = null;
        }
    }
}
