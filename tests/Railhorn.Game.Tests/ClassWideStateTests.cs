/*
 * Finds the game's assignable static fields by reflection and checks that none is forgotten by the
 * code that resets or restores them. Each test gives every field a value unlike its current one
 * through OtherThan, runs the reset or the replay swap, and compares the fields with a snapshot
 * taken earlier. A static field added to the game is therefore covered without touching the tests,
 * and a failure names it. The fields are shared by the whole process, so the tests clear them
 * again when done.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Railhorn.Game.Ads;
using Railhorn.Game.Replay;

namespace Railhorn.Game.Tests;

public class ClassWideStateTests
{
    [Fact]
    public void The_one_reset_clears_every_class_wide_field_of_the_game()
    {
        var fields = ClassWideFields();
        Assert.NotEmpty(fields);
        // Cleared once before the snapshot, so that values left by an earlier test are not taken
        // for fresh ones.
        ClassWideState.Clear();
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));

        foreach (var f in fields)
        {
            f.SetValue(null, OtherThan(f, fresh[f]));
            // Guards the test itself: a field that kept its fresh value here would pass the later
            // check even if Clear ignored it.
            Assert.False(Equals(f.GetValue(null), fresh[f]), $"{Describe(f)} could not be changed for the test");
        }
        ClassWideState.Clear();

        var kept = fields.Where(f => !Equals(f.GetValue(null), fresh[f])).Select(Describe).ToList();
        Assert.True(kept.Count == 0, "ClassWideValues.Clear leaves these as they were: " + string.Join(", ", kept));
    }

    // class-wide values only the menus and sharing use: a level replay neither needs nor hands them back
    private static readonly string[] NotTakenOverByAReplay =
    {
        "Railhorn.Game.Menus.levelSelection.instance",
        "Railhorn.Game.Menus.SocialNetworks.pluginClass",
        "Railhorn.Game.Menus.SocialNetworks.jObject",
    };

    [Fact]
    public void A_replay_hands_back_every_class_wide_field_but_the_menus_ones()
    {
        var fields = ClassWideFields();
        var names = fields.Select(Describe).ToHashSet();
        // A renamed or removed field must also leave the list, or its stale name would go on
        // excusing nothing.
        Assert.All(NotTakenOverByAReplay, n => Assert.Contains(n, names));
        try
        {
            // the game's values before the replay, none of them a fresh start's
            ClassWideState.Clear();
            foreach (var f in fields) f.SetValue(null, OtherThan(f, f.GetValue(null)));
            // Taken after the change, so a swap that merely resets a field to its fresh value does
            // not pass as having handed it back.
            var before = fields.ToDictionary(f => f, f => f.GetValue(null));

            var swap = ClassWideSwap.Enter(new RunStart { CargoFlag = true, StationFlag = true, FadeAlpha = 0.5f });
            // the replay's level changes everything
            foreach (var f in fields) f.SetValue(null, OtherThan(f, before[f]));
            // Each field differs from its snapshot at this point, so only Leave can make them
            // equal again.
            swap.Leave();

            var lost = fields.Where(f => !NotTakenOverByAReplay.Contains(Describe(f)) && !Equals(f.GetValue(null), before[f]))
                .Select(Describe).ToList();
            Assert.True(lost.Count == 0,
                "a replay does not hand these back; keep them in ClassWideSwap (or, when only the menus use one, name it here): "
                + string.Join(", ", lost));
            // The opposite check: a field on the list that does come back no longer belongs there.
            var swapped = fields.Where(f => NotTakenOverByAReplay.Contains(Describe(f)) && Equals(f.GetValue(null), before[f]))
                .Select(Describe).ToList();
            Assert.True(swapped.Count == 0, "named as menus-only but a replay takes them over: " + string.Join(", ", swapped));
        }
        finally { ClassWideState.Clear(); }
    }

    /// <summary>Every static field of the game assembly that can be assigned after start-up.</summary>
    private static List<FieldInfo> ClassWideFields() =>
        typeof(GameComponents).Assembly.GetTypes()
            .Where(t => !IsCompilerMade(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .ToList();

    // lambda caches and closures hold no state of the game
    private static bool IsCompilerMade(Type t)
    {
        // Walks outwards through the enclosing types, since a type nested in a generated one need
        // not carry the attribute itself.
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute))) return true;
        return false;
    }

    /// <summary>
    /// Returns a value that is not equal to the given one, chosen by the field's type: false
    /// becomes true, 0.5 becomes 1.5. It only has to differ, not make sense to the game.
    /// </summary>
    private static object? OtherThan(FieldInfo f, object? value)
    {
        var type = f.FieldType;
        if (type == typeof(bool)) return !(bool)value!;
        if (type == typeof(float)) return (float)value! + 1f;
        if (type == typeof(double)) return (double)value! + 1d;
        if (type == typeof(int)) return (int)value! + 1;
        if (type == typeof(long)) return (long)value! + 1;
        // Joining accepts null, so an unset string becomes "~".
        if (type == typeof(string)) return value + "~";
        // The result may have no named member, which is fine for a comparison.
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(value) + 1);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // Compiles a function with the delegate's own signature that returns the default of
            // its return type, so any delegate type can be filled without a matching method.
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // Creates the object without running a constructor, so no arguments are needed and no
        // constructor code can change the static fields under test.
        if (type.IsClass && !type.IsAbstract) return RuntimeHelpers.GetUninitializedObject(type);
        // Reached by interfaces, abstract classes and structs not handled above; failing loudly
        // keeps such a field from going unchecked.
        throw new InvalidOperationException($"{Describe(f)}: no way to change a {type.Name} for the test; add one here");
    }

    /// <summary>
    /// The names in NotTakenOverByAReplay are matched against this exact form, namespace, type and
    /// field.
    /// </summary>
    private static string Describe(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    [Fact]
    public void Reset_registers_a_detached_ad_manager_that_records_requests()
    {
        var ads = ClassWideState.Reset();
        Assert.Same(ads, AdsManager.Instance);
        AdsManager.Instance!.ShowBannerAd();
        Assert.NotEmpty(ads.Requests);
        // Also leaves no manager behind for the tests that follow.
        ClassWideState.Clear();
        Assert.Null(AdsManager.Instance);
    }
}
