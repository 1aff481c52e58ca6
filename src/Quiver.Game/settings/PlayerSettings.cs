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

    /// <summary>
    /// How much faster camera glides run with reduced motion on (1 otherwise): the same path, over in a
    /// fraction of the time, so the view is not carried along for long.
    /// </summary>
    public static float GlideSpeedFactor => ReducedMotion ? 3f : 1f;

    /// <summary>Raised after any setting changed and was applied (open panels refresh their controls).</summary>
    public static event Action? Changed;

    /// <summary>Puts every setting back to its default (bindings included); window placement is kept.</summary>
    public static void ResetToDefaults()
    {
        foreach (var p in new[] { MusicVolume, EffectsVolume, AimSensitivity, UiScale }) PlayerPrefs.SetInt(p.Key, p.Default);
        PlayerPrefs.SetInt(ReducedMotionKey, 0);
        PlayerPrefs.SetInt(ColourBlindKey, 0);
        KeyBindings.ResetToDefaults();
        Apply();
    }

    /// <summary>Hands the stored settings to the engine: sound buses, interface scale, motion blur.</summary>
    public static void Apply()
    {
        AudioListener.SetBusVolume(AudioBus.Music, MusicVolume.Value / 100f);
        AudioListener.SetBusVolume(AudioBus.Effects, EffectsVolume.Value / 100f);
        Canvas.userScale = UiScale.Value / 100f;
        MotionBlur.allowed = !ReducedMotion;
        Changed?.Invoke();
    }

    internal static void ResetStatics() => Changed = null;
}
