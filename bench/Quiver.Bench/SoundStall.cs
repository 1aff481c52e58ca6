using System.Diagnostics;
using Quiver.Data;
using Quiver.Engine;

namespace Quiver.Bench;

/// <summary>
/// What sound costs the frame thread: the game started headless with the game's own mixer as its sound
/// device (nothing plays it: only the frame thread's side runs), through the menu and into a stage, with
/// every call the game makes to the device timed, and the stage's load frame timed with a device and
/// without one.
/// </summary>
public static class SoundStall
{
    private sealed class Timed(IAudioBackend inner) : IAudioBackend
    {
        public readonly IAudioBackend inner = inner;
        public double longestMs, startMs;
        public string longestCall = "", startCall = "";
        public int frameCalls;

        private void Time(string what, Action call)
        {
            long t = Stopwatch.GetTimestamp();
            call();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            // the game's start runs on a worker while the window opens; everything after is a frame's
            if (Quiver.Engine.Time.frameCount == 0) { if (ms > startMs) { startMs = ms; startCall = what; } return; }
            frameCalls++;
            if (ms > longestMs) { longestMs = ms; longestCall = what; }
        }

        public void Play(AudioSource s, AudioClip c, bool loop, float v, float p) => Time("play " + c.name, () => inner.Play(s, c, loop, v, p));
        public void PlayOneShot(AudioSource s, AudioClip c, float v, float p) => Time("one-shot " + c.name, () => inner.PlayOneShot(s, c, v, p));
        public void Stop(AudioSource s) => Time("stop", () => inner.Stop(s));
        public void Forget(AudioSource s) => Time("forget", () => inner.Forget(s));
        public void FadeOut(AudioSource s, float seconds) => Time("fade out", () => inner.FadeOut(s, seconds));
        public void Update(AudioSource s, float v, float p) => Time("update", () => inner.Update(s, v, p));
        public void SetMaster(float v, bool paused) => Time("master", () => inner.SetMaster(v, paused));
        public void Prepare(AudioClip c) => Time("prepare " + c.name, () => inner.Prepare(c));
    }

    public static void Run()
    {
        LoadFrame(null, out _); // the first run pays for compiling the game: left out
        var with = new List<double>();
        var without = new List<double>();
        Timed? timed = null;
        int frames = 0;
        for (int i = 0; i < 5; i++)
        {
            without.Add(LoadFrame(null, out _));
            timed = new Timed(new AudioMixer());
            with.Add(LoadFrame(timed, out frames));
        }
        Console.WriteLine($"sound work on the frame thread, a start into Scene1 and {frames} frames of the bot playing: {timed!.frameCalls} calls to the sound device, the longest {timed.longestMs:F3} ms ({timed.longestCall}); before the first frame (on the start-up worker) the longest was {timed.startMs:F3} ms ({timed.startCall})");
        Console.WriteLine($"longest frame (the stage's load), median of 5 interleaved runs: {Median(with):F1} ms with a sound device, {Median(without):F1} ms without");
    }

    private static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

    /// <summary>A cold start straight into a stage: the longest frame, which builds the stage.</summary>
    private static double LoadFrame(IAudioBackend? device, out int frames)
    {
        World.Reset();
        GameStatics.Reset();
        PlayerPrefs.Open(null);
        PlayerPrefs.SetInt(Quiver.Monetization.Adapters.AdConstants.PrivacyPolicyKey, 1);
        Quiver.Engine.Debug.logEnabled = false;
        AudioListener.Backend = device;
        GameApp.Start(new GameOptions { StartScene = "Scene1", Level = 1, Seed = 7, ConsentRequired = false, Autoplay = true });
        // as a player would: the tunes' cursors opened and the effects made long before the stage
        if (device is Timed { inner: AudioMixer mixer })
        {
            mixer.Prepare(Quiver.Art.GameSounds.Music).Wait();
            mixer.Prepare(Quiver.Art.GameSounds.StageMusic).Wait();
            foreach (var sound in Quiver.Art.GameSounds.Catalogue) _ = sound.Clip.samples;
        }
        double longest = 0;
        frames = 0;
        for (; frames < 1200; frames++)
        {
            long t = Stopwatch.GetTimestamp();
            GameApp.Tick(1f / 60f);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        AudioListener.Backend = null;
        return longest;
    }
}
