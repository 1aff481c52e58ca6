using System.Runtime.InteropServices;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised clips through raylib. Each clip is uploaded once; every source gets its
/// own alias of it (so sources can differ in volume and pitch), and one-shots take aliases from a small
/// round-robin pool per clip so overlapping hits are all heard. Raylib's sounds do not loop by
/// themselves, so looping sources are restarted from the host's frame hook. Tunes are not uploaded:
/// they play as streams (<see cref="TuneStreams"/>), fed from the same hook.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int OneShotVoices = 4;

    private sealed class Voice
    {
        public Sound sound;
        public AudioClip? clip;
        public bool loop;
    }

    private sealed class ClipSounds
    {
        public Sound baseSound;
        public readonly Sound[] oneShots = new Sound[OneShotVoices];
        public int next;
    }

    private readonly Dictionary<AudioClip, ClipSounds> clips = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly TuneStreams tunes = new(rate => new RaylibPcmStream(rate));
    private bool paused;

    /// <summary>Opens the sound device; null when there is none (the game then runs silently).</summary>
    public static RaylibAudio? TryCreate()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device: running without sound.");
            return null;
        }
        return new RaylibAudio();
    }

    private ClipSounds? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        if (clip.samples is not { Length: > 0 } samples) return null;
        var bytes = (nuint)(clip.samples.Length * sizeof(short));
        var data = NativeMemory.Alloc(bytes);
        try
        {
            fixed (short* src = samples) Buffer.MemoryCopy(src, data, (long)bytes, (long)bytes);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            cs = new ClipSounds { baseSound = Raylib.LoadSoundFromWave(wave) };
        }
        finally { NativeMemory.Free(data); }
        for (int i = 0; i < OneShotVoices; i++) cs.oneShots[i] = Raylib.LoadSoundAlias(cs.baseSound);
        clips[clip] = cs;
        return cs;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (clip.tune != null)
        {
            Stop(source);
            tunes.Play(source, clip, loop, volume, pitch);
            return;
        }
        tunes.Stop(source);
        var cs = Load(clip);
        if (cs == null) return;
        if (!voices.TryGetValue(source, out var v))
        {
            v = new Voice();
            voices[source] = v;
        }
        if (v.clip != clip)
        {
            if (v.clip != null) { Raylib.StopSound(v.sound); Raylib.UnloadSoundAlias(v.sound); }
            v.sound = Raylib.LoadSoundAlias(cs.baseSound);
            v.clip = clip;
        }
        v.loop = loop;
        Raylib.SetSoundVolume(v.sound, volume);
        Raylib.SetSoundPitch(v.sound, PitchOf(pitch));
        Raylib.PlaySound(v.sound);
        if (paused) Raylib.PauseSound(v.sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (paused) return;
        var cs = Load(clip);
        if (cs == null) return;
        var s = cs.oneShots[cs.next];
        cs.next = (cs.next + 1) % OneShotVoices;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, PitchOf(pitch));
        Raylib.PlaySound(s);
    }

    public void Stop(AudioSource source)
    {
        tunes.Stop(source);
        if (voices.TryGetValue(source, out var v) && v.clip != null)
        {
            v.loop = false;
            Raylib.StopSound(v.sound);
        }
    }

    public void Update(AudioSource source, float volume, float pitch)
    {
        tunes.Update(source, volume, pitch);
        if (!voices.TryGetValue(source, out var v) || v.clip == null) return;
        Raylib.SetSoundVolume(v.sound, volume);
        Raylib.SetSoundPitch(v.sound, PitchOf(pitch));
    }

    public void SetMaster(float volume, bool pause)
    {
        Raylib.SetMasterVolume(volume);
        tunes.SetMaster(volume, pause);
        if (pause == paused) return;
        paused = pause;
        foreach (var v in voices.Values)
        {
            if (v.clip == null) continue;
            if (pause) Raylib.PauseSound(v.sound); else Raylib.ResumeSound(v.sound);
        }
    }

    /// <summary>Once a frame: restarts looping sources whose sound ran out, forgets destroyed sources.</summary>
    public void Tick()
    {
        if (paused) return;
        tunes.Tick();
        foreach (var (source, v) in voices)
        {
            if (source.IsDestroyed) { gone.Add(source); continue; }
            if (v.clip != null && v.loop && source.isPlaying && !Raylib.IsSoundPlaying(v.sound)) Raylib.PlaySound(v.sound);
        }
        if (gone.Count == 0) return;
        foreach (var source in gone)
        {
            var v = voices[source];
            if (v.clip != null) { Raylib.StopSound(v.sound); Raylib.UnloadSoundAlias(v.sound); }
            voices.Remove(source);
        }
        gone.Clear();
    }

    private readonly List<AudioSource> gone = new();

    private static float PitchOf(float pitch) => Math.Clamp(MathF.Abs(pitch), 0.05f, 3f);

    public void Dispose()
    {
        tunes.Dispose();
        foreach (var v in voices.Values) if (v.clip != null) Raylib.UnloadSoundAlias(v.sound);
        foreach (var cs in clips.Values)
        {
            foreach (var s in cs.oneShots) Raylib.UnloadSoundAlias(s);
            Raylib.UnloadSound(cs.baseSound);
        }
        voices.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
