using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Audio;

/// <summary>
/// The sound device: one raylib stream that asks the game's own mixer (<see cref="AudioMixer"/>) for its
/// samples on the device's thread. Raylib never sees a clip; the frame thread only posts to the mixer, so
/// no sound work (uploads, tune rendering, restarts) lands in a frame.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // the device thread reaches the mixer through this: the callback carries no state of its own
    private static AudioMixer? live;
    private readonly AudioMixer mixer;
    private AudioStream stream;

    private RaylibAudio(AudioMixer mixer)
    {
        this.mixer = mixer;
        live = mixer;
        stream = Raylib.LoadAudioStream((uint)mixer.Rate, 32, 1);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Opens the sound device; null when there is none (the game then runs silently).</summary>
    public static RaylibAudio? TryCreate()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device: running without sound.");
            return null;
        }
        return new RaylibAudio(new AudioMixer());
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var dst = new Span<float>(buffer, (int)frames);
        if (live is { } m) m.Render(dst); else dst.Clear();
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) => mixer.Play(source, clip, loop, volume, pitch);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => mixer.PlayOneShot(source, clip, volume, pitch);
    public void Stop(AudioSource source) => mixer.Stop(source);
    public void Forget(AudioSource source) => mixer.Forget(source);
    public void FadeOut(AudioSource source, float seconds) => mixer.FadeOut(source, seconds);
    public void Update(AudioSource source, float volume, float pitch) => mixer.Update(source, volume, pitch);
    public void SetMaster(float volume, bool pause) => mixer.SetMaster(volume, pause);
    public void Prepare(AudioClip clip) => mixer.Prepare(clip);

    /// <summary>Once a frame: a fault on the device thread is logged here, where the log may be written.</summary>
    public void Tick()
    {
        if (mixer.TakeFault() is { } e) Debug.LogException(e);
    }

    public void Dispose()
    {
        if (stream.Buffer != IntPtr.Zero)
        {
            // the game's last sound fades out rather than being cut off as the device closes
            mixer.SetMaster(0f, true);
            Thread.Sleep((int)(AudioMixer.Fade * 1000) + 30);
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            stream = default;
        }
        live = null;
        Raylib.CloseAudioDevice();
    }
}
