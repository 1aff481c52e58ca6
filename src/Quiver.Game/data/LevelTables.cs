namespace Quiver.Data;

/// <summary>The authored numbers of one stage's 21 levels (entry i belongs to level i + 1).</summary>
public sealed record StageLevels(
    string Scene,
    int[] RequiredScore,
    int[] MoreTan9,
    int[] ArrowMissed,
    int[] ArrowAvailable,
    float[] TargetSpeed)
{
    public const int Levels = 21;

    /// <summary>Levels 7, 14 and 21: small moving faces, the score alone on the display, always won. The one place this rule lives.</summary>
    public static bool IsBonus(int level) => level is 7 or 14 or 21;
}

/// <summary>
/// Level tables of the three stages. The target of each level is fixed by the level controller:
/// levels 1–3 and 8–10 use the near target (12 m), 4–6 and 15–17 the middle one (20 m),
/// 11–13 and 18–20 the far one (30 m); 7, 14 and 21 are bonus levels with small moving faces.
///
/// The required score is set per arrow: about 3.3 points per arrow on the first level of stage 1
/// (any arrow that lands on the face will do) rising to 7–8 on the last far levels, where only
/// arrows inside the red rings keep up. Stage 2 asks about half a point per arrow more than stage 1,
/// stage 3 close to a point more, and moves more targets, faster. A steady aim at the centre scores
/// about 9.5 a shot even at 30 m, so every level stays winnable for a careful archer.
/// <see cref="StageLevels.TargetSpeed"/> is the playback speed of the level target's sliding clip
/// (0: the target stands still).
/// </summary>
public static class LevelTables
{
    //                                      1   2   3   4   5   6   7   8   9  10  11  12  13  14  15  16  17  18  19  20  21
    public static readonly StageLevels Stage1 = new("Scene1",
        RequiredScore:  new[] { 10, 12, 14, 13, 19, 21, 30, 22, 23, 30, 20, 27, 29, 36, 31, 32, 33, 32, 34, 42, 48 },
        MoreTan9:       new[] {  0,  1,  1,  1,  1,  1,  1,  1,  1,  2,  1,  1,  2,  2,  2,  2,  2,  2,  2,  3,  3 },
        ArrowMissed:    new[] {  2,  2,  2,  2,  2,  2,  3,  2,  2,  2,  2,  2,  2,  3,  1,  1,  1,  1,  1,  1,  3 },
        ArrowAvailable: new[] {  3,  3,  3,  3,  4,  4,  5,  4,  4,  5,  4,  5,  5,  6,  5,  5,  5,  5,  5,  6,  8 },
        TargetSpeed:    new[] { 0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, .6f, .6f, 0f, .5f, .5f, 1f });

    public static readonly StageLevels Stage2 = new("Scene2",
        RequiredScore:  new[] { 12, 13, 20, 19, 21, 28, 30, 23, 31, 32, 27, 29, 31, 36, 33, 34, 42, 34, 43, 45, 48 },
        MoreTan9:       new[] {  1,  1,  1,  1,  1,  2,  1,  1,  2,  2,  1,  2,  2,  2,  2,  2,  3,  2,  3,  3,  3 },
        ArrowMissed:    new[] {  2,  2,  2,  2,  2,  1,  3,  2,  1,  1,  2,  1,  1,  3,  1,  1,  1,  1,  1,  0,  3 },
        ArrowAvailable: new[] {  3,  3,  4,  4,  4,  5,  5,  4,  5,  5,  5,  5,  5,  6,  5,  5,  6,  5,  6,  6,  8 },
        TargetSpeed:    new[] { 0f, 0f, 0f, 0f, 0f, .6f, 1.2f, 0f, .7f, .7f, 0f, 0f, .5f, 1.2f, .7f, .8f, .8f, .6f, .6f, .7f, 1.2f });

    public static readonly StageLevels Stage3 = new("Scene3",
        RequiredScore:  new[] { 13, 19, 22, 21, 28, 30, 30, 31, 33, 34, 29, 31, 40, 36, 35, 44, 45, 44, 45, 47, 48 },
        MoreTan9:       new[] {  1,  1,  2,  1,  2,  2,  1,  2,  2,  2,  2,  2,  3,  2,  2,  3,  3,  3,  3,  4,  3 },
        ArrowMissed:    new[] {  2,  1,  1,  1,  1,  1,  3,  1,  1,  1,  1,  1,  0,  3,  1,  0,  0,  0,  0,  0,  3 },
        ArrowAvailable: new[] {  3,  4,  4,  4,  5,  5,  5,  5,  5,  5,  5,  5,  6,  6,  5,  6,  6,  6,  6,  6,  8 },
        TargetSpeed:    new[] { 0f, 0f, .6f, 0f, .7f, .8f, 1.4f, .6f, .8f, .9f, 0f, .6f, .7f, 1.4f, .8f, .9f, 1f, .7f, .8f, .9f, 1.4f });

    /// <summary>The tables of a stage scene; unknown names answer stage 1's.</summary>
    public static StageLevels For(string scene) => scene switch
    {
        "Scene2" => Stage2,
        "Scene3" => Stage3,
        _ => Stage1,
    };
}
