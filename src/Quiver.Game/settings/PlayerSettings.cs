using Quiver.Engine;

namespace Quiver.Settings;

/// <summary>
/// The player's own settings, kept in the preference store beside progress under keys of their own.
/// Values are read from the store when used and clamped to their range, so a hand-edited file can
/// never push one out of bounds; <see cref="Apply"/> hands the ones the engine needs to it.
/// The sound and music switches are not here: they keep their own keys and the master volume.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string AimSensitivityKey = "AimSensitivity";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string UiScaleKey = "UiScale";
    public const string ColourBlindKey = "ColourBlindTargets";
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";

    /// <summary>Frame caps the player can choose, lowest first; 0 is none. The first is the default.</summary>
    public static readonly int[] FrameCaps = { 60, 75, 90, 120, 144, 165, 240, 0 };

    /// <summary>A percentage setting: its key, default and range.</summary>
    public sealed record Percent(string Key, int Default, int Min, int Max, int Step)
    {
        public int Value => Math.Clamp(PlayerPrefs.GetInt(Key, Default), Min, Max);

        /// <summary>Stores a value, clamped and rounded to the step; answers what was stored.</summary>
        public int Set(int value)
        {
            int v = Math.Clamp((int)MathF.Round((value - Min) / (float)Step) * Step + Min, Min, Max);
            PlayerPrefs.SetInt(Key, v);
            PlayerSettings.Apply();
            return v;
        }
    }

    public static readonly Percent MusicVolume = new(MusicVolumeKey, 100, 0, 100, 5);
    public static readonly Percent EffectsVolume = new(EffectsVolumeKey, 100, 0, 100, 5);
    public static readonly Percent AimSensitivity = new(AimSensitivityKey, 100, 10, 400, 10);
    public static readonly Percent UiScale = new(UiScaleKey, 100, 90, 130, 5);

    public static bool ReducedMotion
    {
        get => PlayerPrefs.GetInt(ReducedMotionKey, 0) == 1;
        set { PlayerPrefs.SetInt(ReducedMotionKey, value ? 1 : 0); Apply(); }
    }

    /// <summary>Targets print each ring's value and outline every ring boundary, so they read without colour.</summary>
    public static bool ColourBlindTargets
    {
        get => PlayerPrefs.GetInt(ColourBlindKey, 0) == 1;
        set { PlayerPrefs.SetInt(ColourBlindKey, value ? 1 : 0); Apply(); }
    }

    /// <summary>Frames wait for the display's refresh (no tearing); on by default.</summary>
    public static bool VSync
    {
        get => PlayerPrefs.GetInt(VSyncKey, 1) != 0;
        set { PlayerPrefs.SetInt(VSyncKey, value ? 1 : 0); Apply(); }
    }

    /// <summary>The player's frame cap (0: none); a stored value that is not one of the choices reads as the default.</summary>
    public static int FrameCap
    {
        get
        {
            int v = PlayerPrefs.GetInt(FrameCapKey, FrameCaps[0]);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : FrameCaps[0];
        }
        set { PlayerPrefs.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : FrameCaps[0]); Apply(); }
    }

    /// <summary>The choice after the current one, round to the first after the last.</summary>
    public static int NextFrameCap(int current) => FrameCaps[(Array.IndexOf(FrameCaps, current) + 1) % FrameCaps.Length];

    /// <summary>
    /// How much faster camera glides run with reduced motion on (1 otherwise): the same path, over in a
    /// fraction of the time, so the view is not carried along for long.
    /// </summary>
    public static float GlideSpeedFactor => ReducedMotion ? 3f : 1f;

    /// <summary>Raised after any setting changed and was applied (open panels refresh their controls).</summary>
    public static event Action? Changed;

    /// <summary>Puts every setting back to its default (bindings and display included); window placement and mode are kept.</summary>
    public static void ResetToDefaults()
    {
        foreach (var p in new[] { MusicVolume, EffectsVolume, AimSensitivity, UiScale }) PlayerPrefs.SetInt(p.Key, p.Default);
        PlayerPrefs.SetInt(ReducedMotionKey, 0);
        PlayerPrefs.SetInt(ColourBlindKey, 0);
        PlayerPrefs.SetInt(VSyncKey, 1);
        PlayerPrefs.SetInt(FrameCapKey, FrameCaps[0]);
        KeyBindings.ResetToDefaults();
        Apply();
    }

    /// <summary>Hands the stored settings to the engine: sound buses, interface scale, motion blur, vsync and frame cap.</summary>
    public static void Apply()
    {
        Screen.vSync = VSync;
        Application.playerFrameRateCap = FrameCap;
        AudioListener.SetBusVolume(AudioBus.Music, MusicVolume.Value / 100f);
        AudioListener.SetBusVolume(AudioBus.Effects, EffectsVolume.Value / 100f);
        Canvas.userScale = UiScale.Value / 100f;
        MotionBlur.allowed = !ReducedMotion;
        Changed?.Invoke();
    }

    internal static void ResetStatics() => Changed = null;
}
