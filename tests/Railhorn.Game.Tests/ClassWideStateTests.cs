using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Railhorn.Game.Ads;

namespace Railhorn.Game.Tests;

public class ClassWideStateTests
{
    [Fact]
    public void The_one_reset_clears_every_class_wide_field_of_the_game()
    {
        var fields = ClassWideFields();
        Assert.NotEmpty(fields);
        ClassWideState.Clear();
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));

        foreach (var f in fields)
        {
            f.SetValue(null, OtherThan(f, fresh[f]));
            Assert.False(Equals(f.GetValue(null), fresh[f]), $"{Describe(f)} could not be changed for the test");
        }
        ClassWideState.Clear();

        var kept = fields.Where(f => !Equals(f.GetValue(null), fresh[f])).Select(Describe).ToList();
        Assert.True(kept.Count == 0, "ClassWideState.Clear leaves these as they were: " + string.Join(", ", kept));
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
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute))) return true;
        return false;
    }

    private static object? OtherThan(FieldInfo f, object? value)
    {
        var type = f.FieldType;
        if (type == typeof(bool)) return !(bool)value!;
        if (type == typeof(float)) return (float)value! + 1f;
        if (type == typeof(double)) return (double)value! + 1d;
        if (type == typeof(int)) return (int)value! + 1;
        if (type == typeof(long)) return (long)value! + 1;
        if (type == typeof(string)) return value + "~";
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(value) + 1);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsClass && !type.IsAbstract) return RuntimeHelpers.GetUninitializedObject(type);
        throw new InvalidOperationException($"{Describe(f)}: no way to change a {type.Name} for the test; add one here");
    }

    private static string Describe(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    [Fact]
    public void Reset_registers_a_detached_ad_manager_that_records_requests()
    {
        var ads = ClassWideState.Reset();
        Assert.Same(ads, AdsManager.Instance);
        AdsManager.Instance!.ShowBannerAd();
        Assert.NotEmpty(ads.Requests);
        ClassWideState.Clear();
        Assert.Null(AdsManager.Instance);
    }
}
