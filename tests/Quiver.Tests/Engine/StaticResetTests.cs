using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quiver.Engine;
using Quiver.Tests.Support;

namespace Quiver.Tests.Engine;

/// <summary>
/// Every run in a test starts as a new process would, because one call puts every process-wide value
/// back. This finds every mutable static of the engine, the platform stand-ins and the game by
/// reflection, spoils it, resets, and fails for each one the reset left spoilt, so a new static cannot
/// slip past the hand-kept reset lists.
/// </summary>
public class StaticResetTests
{
    private static readonly Assembly[] Checked =
    {
        typeof(World).Assembly, typeof(Quiver.Platform.StandIns).Assembly, typeof(Quiver.GameStatics).Assembly,
    };

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_mutable_static_of_the_engine_platform_and_game_is_put_back_by_the_process_reset()
    {
        var problems = new List<string>();
        foreach (var f in MutableStatics(problems))
        {
            TestHost.ResetProcess();
            var why = Check(f);
            if (why != null) problems.Add($"{f.DeclaringType!.FullName}.{f.Name}: {why}");
        }
        TestHost.ResetProcess();
        Assert.True(problems.Count == 0, "statics the process reset does not put back (reset them with the rest of their type, or mark them [SurvivesReset] with why):\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_check_sees_a_static_that_nothing_resets()
    {
        // The scan itself must catch the fault it exists for: this type's counter is reset by no one.
        TestHost.ResetProcess();
        Assert.Equal("the reset left it as it was spoilt", Check(typeof(Unreset).GetField(nameof(Unreset.count), Statics)!));
        Assert.Equal("the reset left it as it was spoilt", Check(typeof(Unreset).GetField(nameof(Unreset.seen), Statics)!));
        Assert.Null(Check(typeof(MotionBlur).GetField(nameof(MotionBlur.allowed), Statics)!)); // one the engine's reset does put back
    }

    private static class Unreset
    {
#pragma warning disable CA2211, CS0649 // the fault this test plants: a static nothing resets
        public static int count;
        public static readonly List<string> seen = new();
#pragma warning restore CA2211, CS0649
    }

    /// <summary>Statics whose value can change: writable fields, and read-only fields holding a collection.</summary>
    private static IEnumerable<FieldInfo> MutableStatics(List<string> problems)
    {
        foreach (var t in Checked.SelectMany(a => a.GetTypes()))
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.IsEnum || t.IsInterface) continue;
            foreach (var f in t.GetFields(Statics))
            {
                if (f.IsLiteral || !IsMutable(f) || IsExempt(f)) continue;
                if (f.Name.StartsWith('<') && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue; // compiler caches
                if (t.ContainsGenericParameters)
                {
                    problems.Add($"{t.FullName}.{f.Name}: a static of a generic type cannot be checked (move it, or mark it [SurvivesReset] with why)");
                    continue;
                }
                yield return f;
            }
        }
    }

    private static bool IsMutable(FieldInfo f) => !f.IsInitOnly || IsCollection(f.FieldType);

    private static bool IsCollection(Type t) =>
        !t.IsArray && t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t) && AddMethod(t) != null
        && t.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen"); // their Add makes a new one

    private static MethodInfo? AddMethod(Type t) =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length is 1 or 2);

    private static bool IsExempt(FieldInfo f)
    {
        if (f.IsDefined(typeof(SurvivesResetAttribute))) return true;
        // an auto-property's attribute sits on the property
        if (f.Name.StartsWith('<') && f.DeclaringType!.GetProperty(f.Name[1..f.Name.IndexOf('>')], Statics) is { } p)
            return p.IsDefined(typeof(SurvivesResetAttribute));
        return false;
    }

    /// <summary>Null when a spoilt value is put back by the reset; otherwise why not.</summary>
    private static string? Check(FieldInfo f)
    {
        var pristine = f.GetValue(null);
        string? lastError = null;
        foreach (var spoil in Spoilers(f, pristine))
        {
            object? spoilt;
            int count = -1;
            try
            {
                if (spoil == null) continue;
                spoilt = spoil();
                count = f.IsInitOnly || spoilt == pristine ? Count(f.GetValue(null)) : -1;
            }
            catch (Exception e) { lastError = "could not be spoilt: " + e.GetBaseException().Message; continue; }
            if (count < 0 && Equals(spoilt, pristine)) continue; // this way did not change it
            try { TestHost.ResetProcess(); }
            catch (Exception)
            {
                // The reset read the spoilt value and used it (closing a bare object it was handed, say):
                // it does handle the field. Put the real value back and start clean.
                f.SetValue(null, pristine);
                TestHost.ResetProcess();
                return null;
            }
            var after = f.GetValue(null);
            bool putBack = count >= 0
                ? Count(after) != count || !ReferenceEquals(after, spoilt)
                : after is null ? spoilt is not null : spoilt is null || (f.FieldType.IsValueType ? !after.Equals(spoilt) : !ReferenceEquals(after, spoilt) && !(after is string s && s == (string)spoilt));
            if (!f.IsInitOnly && !putBack) try { f.SetValue(null, pristine); } catch (Exception) { /* left for the next reset */ }
            return putBack ? null : "the reset left it as it was spoilt";
        }
        return lastError ?? "no way to spoil it was found";
    }

    private static int Count(object? collection) => collection switch
    {
        null => -1,
        ICollection c => c.Count,
        _ => (int)(collection.GetType().GetProperty("Count")?.GetValue(collection) ?? -1),
    };

    /// <summary>Ways to spoil a field, each returning what it was spoilt to; tried in turn until the reset survives one.</summary>
    private static IEnumerable<Func<object?>?> Spoilers(FieldInfo f, object? pristine)
    {
        var t = f.FieldType;
        if (f.IsInitOnly)
        {
            yield return () => { AddOne(pristine!); return pristine; };
            yield break;
        }
        if (t.IsValueType && Nullable.GetUnderlyingType(t) == null)
        {
            yield return () => { var v = Different(t, pristine); f.SetValue(null, v); return v; };
            yield break;
        }
        if (pristine != null && IsCollection(pristine.GetType())) yield return () => { AddOne(pristine); return pristine; };
        if (pristine != null) yield return () => { f.SetValue(null, null); return null; };
        yield return () => { var v = NewOf(t, pristine); f.SetValue(null, v); return v; };
    }

    private static void AddOne(object collection)
    {
        var add = AddMethod(collection.GetType())!;
        var args = add.GetParameters().Select((p, i) => Sample(p.ParameterType, i)).ToArray();
        add.Invoke(collection, args);
    }

    private static object? Sample(Type t, int salt)
    {
        if (t == typeof(string)) return "spoilt-" + salt;
        if (t.IsValueType) return Different(t, Activator.CreateInstance(t));
        return NewOf(t, null);
    }

    private static object? NewOf(Type t, object? like)
    {
        if (t == typeof(string)) return "spoilt";
        if (t.IsValueType) return Activator.CreateInstance(Nullable.GetUnderlyingType(t) ?? t);
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), ps).Compile();
        }
        var concrete = !t.IsAbstract && !t.IsInterface ? t
            : like?.GetType() ?? Checked.SelectMany(a => a.GetTypes()).FirstOrDefault(c => c.IsClass && !c.IsAbstract && !c.ContainsGenericParameters && t.IsAssignableFrom(c));
        if (concrete == null || concrete.IsAbstract) return null;
        if (concrete.IsArray) return Array.CreateInstance(concrete.GetElementType()!, 1);
        if (concrete.GetConstructor(Type.EmptyTypes) is { } ctor)
        {
            try { return ctor.Invoke(null); } catch (TargetInvocationException) { /* fall through to a bare object */ }
        }
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }

    /// <summary>A value of a value type that differs from <paramref name="from"/>.</summary>
    private static object Different(Type t, object? from)
    {
        if (t == typeof(bool)) return !(bool)from!;
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t).Cast<object>().Where(v => !v.Equals(from)).ToList();
            return values.Count > 0 ? values[0] : Enum.ToObject(t, Convert.ToInt64(from, System.Globalization.CultureInfo.InvariantCulture) + 1);
        }
        if (t.IsPrimitive)
        {
            double d = Convert.ToDouble(from, System.Globalization.CultureInfo.InvariantCulture);
            double spoilt = double.IsNaN(d) || Math.Abs(d - 97) < 1e-9 ? 61 : 97;
            return Convert.ChangeType(spoilt, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (t == typeof(decimal)) return (decimal)from! + 97m;
        if (t == typeof(DateTime)) return ((DateTime)from!).AddDays(3);
        if (t == typeof(TimeSpan)) return ((TimeSpan)from!).Add(TimeSpan.FromDays(3));
        // any other struct: change its first field that can be changed
        var copy = from == null ? Activator.CreateInstance(t)! : typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(from, null)!; // a box of its own
        foreach (var inner in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (inner.FieldType.IsValueType)
            {
                inner.SetValue(copy, Different(inner.FieldType, inner.GetValue(copy)));
                return copy;
            }
            if (inner.FieldType == typeof(string) || !inner.FieldType.IsValueType)
            {
                inner.SetValue(copy, inner.FieldType == typeof(string) ? "spoilt" : NewOf(inner.FieldType, inner.GetValue(copy)));
                return copy;
            }
        }
        return copy;
    }
}
